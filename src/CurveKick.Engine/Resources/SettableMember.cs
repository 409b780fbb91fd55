/*
 * Gives fields and properties one face for reflection: a constructor fills exactly one of the two
 * handles, Type tells the caller what kind of value to read, and Set writes through whichever
 * handle is present.
 */
using System.Reflection;

namespace CurveKick.Engine.Resources;

/// <summary>A field or property that content may set.</summary>
internal sealed class SettableMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    public SettableMember(string name, FieldInfo field) { Name = name; Type = field.FieldType; _field = field; }
    public SettableMember(string name, PropertyInfo property) { Name = name; Type = property.PropertyType; _property = property; }

    public string Name { get; }
    public Type Type { get; }

    public void Set(object target, object? value)
    {
        if (_field != null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }
}
