using System.Text;

namespace CurveKick.Engine.Resources;

/// <summary>
/// Where a value sits in a content file, e.g. <c>children[0].components[2] (BoxCollider).size</c>.
/// Labels (the component type) are for people; the segments find the line.
/// </summary>
internal sealed class JsonPath
{
    public static readonly JsonPath Root = new(null, null, -1, null);

    private readonly JsonPath? _parent;
    private readonly string? _property;
    private readonly int _index;
    private readonly string? _label;

    private JsonPath(JsonPath? parent, string? property, int index, string? label)
    {
        _parent = parent;
        _property = property;
        _index = index;
        _label = label;
    }

    public JsonPath Property(string name) => new(this, name, -1, null);
    public JsonPath Index(int index) => new(this, null, index, null);
    public JsonPath Labelled(string label) => new(_parent, _property, _index, label);

    /// <summary>Property names (string) and array indices (int) from the document root.</summary>
    public List<object> Segments()
    {
        var list = new List<object>();
        for (var p = this; p != null; p = p._parent)
        {
            if (p._property != null) list.Add(p._property);
            else if (p._index >= 0) list.Add(p._index);
        }
        list.Reverse();
        return list;
    }

    public override string ToString()
    {
        var sb = new StringBuilder();
        Append(sb);
        return sb.ToString();
    }

    private void Append(StringBuilder sb)
    {
        _parent?.Append(sb);
        if (_property != null)
        {
            if (sb.Length > 0) sb.Append('.');
            sb.Append(_property);
        }
        else if (_index >= 0) sb.Append('[').Append(_index).Append(']');
        if (_label != null) sb.Append(" (").Append(_label).Append(')');
    }
}
