using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json.Serialization;

namespace CurveKick.Engine.Resources;

/// <summary>
/// The members content may set on a type: public fields, properties with a public setter, and
/// fields or properties marked <see cref="ExposedAttribute"/>, of the type and its bases (for
/// components, not those of <see cref="Component"/> itself). Names match exactly, then by a
/// [JsonPropertyName] alias, then ignoring case and a leading underscore. Built once per type.
/// </summary>
internal sealed class MemberTable
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly ConcurrentDictionary<Type, MemberTable> Tables = new();

    private readonly Dictionary<string, SettableMember> _exact = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<SettableMember>> _folded = new(StringComparer.Ordinal);

    private MemberTable(Type type)
    {
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            foreach (var p in t.GetProperties(Declared)) AddProperty(p);
            foreach (var f in t.GetFields(Declared)) AddField(f);
        }
    }

    public static MemberTable For(Type type) => Tables.GetOrAdd(type, static t => new MemberTable(t));

    /// <summary>The member for a JSON key; null with <paramref name="ambiguity"/> set when two members fit.</summary>
    public SettableMember? Find(string key, out string? ambiguity)
    {
        ambiguity = null;
        if (_exact.TryGetValue(key, out var m)) return m;
        if (!_folded.TryGetValue(Fold(key), out var list)) return null;
        if (list.Count == 1) return list[0];
        ambiguity = string.Join(", ", list.Select(x => x.Name));
        return null;
    }

    public IEnumerable<string> Names => _exact.Values.Select(m => m.Name).Distinct();

    private void AddProperty(PropertyInfo p)
    {
        if (p.GetIndexParameters().Length > 0 || typeof(Delegate).IsAssignableFrom(p.PropertyType)) return;
        if (p.IsDefined(typeof(JsonIgnoreAttribute), true)) return;
        bool exposed = p.IsDefined(typeof(ExposedAttribute), true);
        var setter = p.GetSetMethod(nonPublic: true);
        SettableMember? member = null;
        if (setter != null && (setter.IsPublic || exposed)) member = new SettableMember(p.Name, p);
        else if (setter == null && exposed)
        {
            // A get-only auto-property: content writes its backing field.
            var backing = p.DeclaringType!.GetField($"<{p.Name}>k__BackingField", Declared);
            if (backing != null) member = new SettableMember(p.Name, backing);
        }
        if (member != null) Add(member, p.GetCustomAttribute<JsonPropertyNameAttribute>()?.Name);
    }

    private void AddField(FieldInfo f)
    {
        if (f.IsLiteral || MemberAttributes.IsBackingField(f) || typeof(Delegate).IsAssignableFrom(f.FieldType)) return;
        if (f.IsDefined(typeof(JsonIgnoreAttribute), true)) return;
        bool exposed = f.IsDefined(typeof(ExposedAttribute), true);
        if ((f.IsPublic && !f.IsInitOnly) || exposed)
            Add(new SettableMember(f.Name, f), f.GetCustomAttribute<JsonPropertyNameAttribute>()?.Name);
    }

    private void Add(SettableMember m, string? alias)
    {
        // The most derived declaration of a name wins.
        if (_exact.ContainsKey(m.Name)) return;
        _exact[m.Name] = m;
        if (alias != null) _exact.TryAdd(alias, m);
        var key = Fold(m.Name);
        if (!_folded.TryGetValue(key, out var list)) _folded[key] = list = new List<SettableMember>();
        list.Add(m);
    }

    private static string Fold(string name) => name.TrimStart('_').ToLowerInvariant();
}
