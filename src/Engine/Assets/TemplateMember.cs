using System.Reflection;

namespace Zolvane.Engine;

/// <summary>
/// One saved member of a component or data object: a public field, a [Serialized] field or a public settable
/// property; or, filled in place, a read-only field or get-only property holding a data object (a module).
/// </summary>
internal sealed class TemplateMember
{
    private readonly FieldInfo? m_Field;
    private readonly PropertyInfo? m_Property;

    public TemplateMember(FieldInfo f, bool inPlace) { m_Field = f; Name = f.Name; Type = f.FieldType; InPlace = inPlace; }

    public TemplateMember(PropertyInfo p, bool inPlace) { m_Property = p; Name = p.Name; Type = p.PropertyType; InPlace = inPlace; }

    public string Name { get; }
    public Type Type { get; }

    /// <summary>The member's object is kept and its own members are set (it cannot be replaced).</summary>
    public bool InPlace { get; }

    public object? Get(object target) => m_Field != null ? m_Field.GetValue(target) : m_Property!.GetValue(target);

    public void Set(object target, object? value)
    {
        if (InPlace) throw new InvalidOperationException($"{Name} is filled in place");
        if (m_Field != null) m_Field.SetValue(target, value);
        else m_Property!.SetValue(target, value);
    }
}
