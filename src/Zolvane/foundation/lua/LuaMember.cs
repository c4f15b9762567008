/*
 * Wraps the reflection data of a field, a property or a group of methods under one name, and works
 * out from it whether a field can be written, which accessors are public and what parameters a
 * call takes.
 */
using System.Reflection;

namespace Zolvane.Foundation;

/// <summary>A member of a whitelisted type as the scripts see it.</summary>
internal abstract class LuaMember
{
    protected LuaMember(string name) => Name = name;
    public string Name { get; }
}

internal sealed class LuaField : LuaMember
{
    public LuaField(FieldInfo field) : base(field.Name) => Field = field;
    public FieldInfo Field { get; }
    /// <summary>
    /// A const is literal and a readonly field is init-only; neither can be written.
    /// </summary>
    public bool CanWrite => !Field.IsLiteral && !Field.IsInitOnly;
}

internal sealed class LuaProperty : LuaMember
{
    public LuaProperty(PropertyInfo property) : base(property.Name)
    {
        Property = property;
        // Without an argument these two calls return public accessors only, so a property with a
        // private setter has a null Setter.
        Getter = property.GetGetMethod();
        Setter = property.GetSetMethod();
    }

    public PropertyInfo Property { get; }
    public MethodInfo? Getter { get; }
    public MethodInfo? Setter { get; }
}

internal sealed class LuaMethodGroup : LuaMember
{
    public LuaMethodGroup(string name, bool isStatic, List<MethodInfo> overloads, bool extension = false) : base(name)
    {
        IsStatic = isStatic;
        IsExtension = extension;
        Overloads = overloads.ToArray();
        // Parameters[i] belongs to Overloads[i]; for an extension (Foo f, int n) only n remains.
        Parameters = Overloads.Select(m => extension ? m.GetParameters()[1..] : m.GetParameters()).ToArray();
    }

    public bool IsStatic { get; }

    /// <summary>Static methods called on an instance, which they take first; <see cref="Parameters"/> leaves it out.</summary>
    public bool IsExtension { get; }
    public MethodInfo[] Overloads { get; }
    public ParameterInfo[][] Parameters { get; }
}
