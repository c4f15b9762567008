namespace Zolvane.Foundation;

/// <summary>
/// Puts a class on the scripts' whitelist. On a class it exposes that class; on the assembly, with a type, it
/// exposes a type this assembly does not declare (an engine type, a collection). Only whitelisted types show
/// members to scripts; any other object reaches them as an opaque value.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Assembly, AllowMultiple = true, Inherited = false)]
public sealed class LuaExposeAttribute : Attribute
{
    public LuaExposeAttribute() { }

    public LuaExposeAttribute(Type type) => Type = type;

    public Type? Type { get; }

    /// <summary>The global name of the type's static table; the type's name when unset (generic types get none).</summary>
    public string? Name { get; init; }

    /// <summary>
    /// When set, the only members shown (instance and static, every overload of a listed name). For types of
    /// other assemblies, which cannot carry <see cref="LuaHideAttribute"/>.
    /// </summary>
    public string[]? Members { get; init; }

    /// <summary>
    /// A static class whose public static methods, each taking an instance of the type first, show as methods
    /// of the type's instances.
    /// </summary>
    public Type? Extensions { get; init; }
}
