/*
 * Finds attributes for a field, falling back to the auto-property behind it, since an attribute
 * written on the property is not on its backing field.
 */
using System.Reflection;

namespace CurveKick.Engine.Resources;

/// <summary>Attributes of a field, or of the auto-property a compiler-generated backing field belongs to.</summary>
internal static class MemberAttributes
{
    public static T? Get<T>(FieldInfo field) where T : Attribute
    {
        var own = field.GetCustomAttribute<T>(inherit: true);
        if (own != null) return own;
        var property = PropertyOfBackingField(field);
        return property?.GetCustomAttribute<T>(inherit: true);
    }

    public static PropertyInfo? PropertyOfBackingField(FieldInfo field)
    {
        // For "<Size>k__BackingField" end is 5, so name[1..5] is "Size"; only the declaring type
        // is searched.
        var name = field.Name;
        if (name.Length < 3 || name[0] != '<') return null;
        int end = name.IndexOf(">k__BackingField", StringComparison.Ordinal);
        if (end < 0) return null;
        return field.DeclaringType?.GetProperty(name[1..end],
            BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
    }

    /// <summary>
    /// Tests just the leading '&lt;', which no field name written in C# can have.
    /// </summary>
    public static bool IsBackingField(FieldInfo field) => field.Name.StartsWith('<');
}
