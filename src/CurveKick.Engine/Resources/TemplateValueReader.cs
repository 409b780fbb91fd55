/*
 * Centres on Read, which takes a target type and a JSON element and tries its cases from the
 * special to the general. ApplyMembers finds the member for each key, has Read produce the value
 * and sets it; Read in turn calls ApplyMembers for plain objects, so the two recurse into each
 * other as deep as the JSON goes. References go out to TemplateBuilder.ResolveReference and assets
 * to ResourceManager.Load. A JsonPath is passed down and extended by key or index, so that Fail
 * can name the exact place.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace CurveKick.Engine.Resources;

/// <summary>
/// Turns JSON values of a content file into member values: numbers, strings, bools, enums by name,
/// vectors as arrays, rotations as Euler arrays, colours as "#RRGGBB", arrays, lists, sets and
/// dictionaries, nested objects member by member, references ({"ref"}, inside templates) and assets
/// ({"asset"}). Types it does not know member by member — those with their own JSON converter or
/// without a parameterless constructor — are read by the serializer with <see cref="ContentJson.Options"/>.
/// </summary>
internal sealed class TemplateValueReader
{
    private readonly JsonSource _src;
    private readonly ResourceManager _resources;
    /// <summary>
    /// Null when the content is not a template; then {"ref"} values are refused and the other kinds
    /// still work.
    /// </summary>
    private readonly TemplateBuilder? _builder;

    public TemplateValueReader(JsonSource src, ResourceManager resources, TemplateBuilder? builder)
    {
        _src = src;
        _resources = resources;
        _builder = builder;
    }

    public TemplateException Fail(JsonPath at, string detail, Exception? inner = null) => _src.Error(at, detail, inner);

    /// <summary>Sets the members named in <paramref name="obj"/> on <paramref name="target"/>, skipping keys the caller handles.</summary>
    public void ApplyMembers(object target, Type type, JsonElement obj, JsonPath at, IReadOnlySet<string>? skip)
    {
        var table = MemberTable.For(type);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in obj.EnumerateObject())
        {
            var here = at.Property(p.Name);
            // Comes before the skip test, so a repeated "type" or "id" is refused as well.
            if (!seen.Add(p.Name)) throw Fail(here, $"'{p.Name}' is given twice");
            if (skip != null && skip.Contains(p.Name)) continue;
            // Null has two meanings: with an ambiguity text the key matched more than one member,
            // without it none.
            var member = table.Find(p.Name, out var ambiguity);
            if (member == null)
            {
                if (ambiguity != null) throw Fail(here, $"'{p.Name}' could mean {ambiguity} of {type.Name}; use the exact name");
                // Up to 16 names are listed. A longer table leaves the hint empty, and the message
                // then ends without brackets.
                var names = table.Names.ToList();
                var hint = names.Count == 0 ? $"{type.Name} has no settable members"
                    : names.Count <= 16 ? $"{type.Name} has {string.Join(", ", names)}" : "";
                throw Fail(here, $"unknown member '{p.Name}' of {type.Name}" + (hint.Length > 0 ? $" ({hint})" : ""));
            }
            var value = Read(member.Type, p.Value, here);
            // Reflection wraps what a property setter throws, so the inner message is the useful
            // one. An ArgumentException that is not wrapped comes from the call itself, for
            // example when the value does not fit the member.
            try { member.Set(target, value); }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                throw Fail(here, $"{type.Name}.{member.Name} refused the value: {e.InnerException.Message}", e.InnerException);
            }
            catch (ArgumentException e) { throw Fail(here, e.Message, e); }
        }
    }

    public object? Read(Type type, JsonElement e, JsonPath at)
    {
        // An int? member given null becomes null; given 5 it is read as a plain int, which
        // reflection accepts for the nullable member.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null)
        {
            if (e.ValueKind == JsonValueKind.Null) return null;
            type = underlying;
        }
        // Tested before the type is considered, so both wrappers are recognised for any target.
        // The price is that a dictionary or plain object with a key "ref" or "asset" is taken for
        // a wrapper. With both keys present the reference path runs and refuses "asset".
        if (e.ValueKind == JsonValueKind.Object)
        {
            if (e.TryGetProperty("ref", out _)) return ReadReference(type, e, at);
            if (e.TryGetProperty("asset", out _)) return ReadAsset(type, e, at);
        }
        if (e.ValueKind == JsonValueKind.Null)
        {
            // Nullable types have already returned above, so a value type that gets here cannot
            // hold null.
            if (type.IsValueType) throw Fail(at, $"expected {Expected(type)}, got null");
            return null;
        }
        // Scene objects cannot be written inline; the two wrapper forms were dealt with above, so
        // whatever is left is an error.
        if (IsSceneType(type))
            throw Fail(at, $"expected a reference {{\"ref\": \"path\"}} or {{\"asset\": \"path\"}}, got {Got(e)}");
        if (type == typeof(string))
            return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Fail(at, $"expected a string, got {Got(e)}");
        if (type == typeof(bool))
            return e.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Fail(at, $"expected true or false, got {Got(e)}"),
            };
        if (type.IsEnum) return ReadEnum(type, e, at);
        // Decimal is not a primitive in .NET and needs its own test. Bool is one, which is why it
        // has to be handled before this line.
        if (type.IsPrimitive || type == typeof(decimal)) return ReadNumber(type, e, at);
        if (type == typeof(Vector2)) { var v = ReadFloats(e, 2, "[x,y]", at); return new Vector2(v[0], v[1]); }
        if (type == typeof(Vector3)) { var v = ReadFloats(e, 3, "[x,y,z]", at); return new Vector3(v[0], v[1], v[2]); }
        if (type == typeof(Vector4)) { var v = ReadFloats(e, 4, "[x,y,z,w]", at); return new Vector4(v[0], v[1], v[2], v[3]); }
        if (type == typeof(Quaternion)) { var v = ReadFloats(e, 3, "Euler angles [x,y,z]", at); return MathUtil.Euler(v[0], v[1], v[2]); }
        if (type == typeof(Color)) return ReadColor(e, at);
        // False means the type is not a collection known here, and reading goes on below; wrong
        // JSON for a known collection throws instead.
        if (TryReadCollection(type, e, at, out var collection)) return collection;
        if (ReadsMemberwise(type))
        {
            if (e.ValueKind != JsonValueKind.Object) throw Fail(at, $"expected an object ({type.Name}), got {Got(e)}");
            // Held as object so that a struct stays in one box and the members set by reflection
            // are kept. Members that the JSON leaves out keep what the constructor gave them.
            var obj = Activator.CreateInstance(type, nonPublic: true)!;
            ApplyMembers(obj, type, e, at, null);
            return obj;
        }
        return ReadWithSerializer(type, e, at);
    }

    /// <summary>Loads an asset for a member, turning load failures into an error at <paramref name="at"/>.</summary>
    public object LoadAsset(Type type, string path, JsonPath at)
    {
        // The order of the catches matters: TemplateException is itself a ContentException, and
        // the second catch would wrap it and put the outer place in front of the more exact inner
        // one. Exceptions of other kinds pass through unchanged.
        try { return _resources.Load(type, path); }
        catch (TemplateException) { throw; } // names its own file and place
        catch (Exception e) when (e is FileNotFoundException or ContentException or ArgumentException or InvalidOperationException)
        {
            throw Fail(at, e.Message, e);
        }
    }

    internal static bool IsSceneType(Type t) =>
        t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);

    private static bool ReadsMemberwise(Type t)
    {
        // A false result sends the type to the serializer. Abstract types and interfaces cannot be
        // created, and a type with its own converter defines its own JSON form.
        if (t.IsAbstract || t.IsInterface || t.IsDefined(typeof(JsonConverterAttribute), true)) return false;
        var asm = t.Assembly.GetName().Name ?? "";
        // Keeps framework types such as Guid or DateTime away from member-by-member reading, since
        // their assembly names start with "System".
        if (asm.StartsWith("System", StringComparison.Ordinal) || asm == "mscorlib") return false;
        if (typeof(IEnumerable).IsAssignableFrom(t)) return false;
        // A struct can be created even when it declares no parameterless constructor, and
        // GetConstructor returns null for it, hence the separate test.
        return t.IsValueType || t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null;
    }

    private object ReadReference(Type type, JsonElement e, JsonPath at)
    {
        // The path is set by the end of the loop: Read comes here only when "ref" exists, and a
        // "ref" that is not a string throws.
        string? path = null, component = null;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "ref" when p.Value.ValueKind == JsonValueKind.String: path = p.Value.GetString(); break;
                case "component" when p.Value.ValueKind == JsonValueKind.String: component = p.Value.GetString(); break;
                // Catches the same two names when the guards above did not match, that is when the
                // value is not a string.
                case "ref" or "component": throw Fail(at.Property(p.Name), $"expected a string, got {Got(p.Value)}");
                default: throw Fail(at.Property(p.Name), $"unexpected '{p.Name}' in a reference (use \"ref\" and optionally \"component\")");
            }
        }
        if (_builder == null) throw Fail(at, "references to objects can only be used in templates");
        return _builder.ResolveReference(type, path!, component, at);
    }

    private object ReadAsset(Type type, JsonElement e, JsonPath at)
    {
        string? path = null;
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name != "asset") throw Fail(at.Property(p.Name), $"unexpected '{p.Name}' in an asset reference (use only \"asset\")");
            if (p.Value.ValueKind != JsonValueKind.String) throw Fail(at.Property("asset"), $"expected a content path, got {Got(p.Value)}");
            path = p.Value.GetString();
        }
        // Checked before loading, so {"asset": ...} on an int member fails at once with the
        // member's type in the message.
        if (type.IsValueType) throw Fail(at, $"an asset cannot fill a {type.Name}");
        return LoadAsset(type, path!, at);
    }

    private object ReadEnum(Type type, JsonElement e, JsonPath at)
    {
        // Only names count; a JSON number is refused even if it equals a defined value.
        if (e.ValueKind == JsonValueKind.String)
        {
            var value = ParseEnum(type, e.GetString()!);
            if (value != null) return value;
        }
        throw Fail(at, $"expected one of {string.Join(", ", Enum.GetNames(type))}, got {Got(e)}");
    }

    /// <summary>An enum value by name (names of a [Flags] enum may be joined with commas); null if a name is unknown.</summary>
    internal static object? ParseEnum(Type type, string text)
    {
        // The names are checked first because Enum.TryParse would also accept numeric text such as
        // "3". For "a, b" both parts must be names, in any letter case; empty text matches no name
        // and gives null.
        var names = Enum.GetNames(type);
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries))
            if (!names.Any(n => string.Equals(n, part, StringComparison.OrdinalIgnoreCase))) return null;
        return Enum.TryParse(type, text, ignoreCase: true, out var value) ? value : null;
    }

    private object ReadNumber(Type type, JsonElement e, JsonPath at)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Fail(at, $"expected {Expected(type)}, got {Got(e)}");
        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Single: return (float)e.GetDouble();
            case TypeCode.Double: return e.GetDouble();
            case TypeCode.Decimal: return e.GetDecimal();
        }
        // Fails for fractions such as 1.5 and for whole numbers beyond the range of long. The
        // upper half of ulong is the one case that gets a second try.
        if (!e.TryGetInt64(out var whole))
        {
            if (e.TryGetUInt64(out var big) && type == typeof(ulong)) return big;
            throw Fail(at, $"expected {Expected(type)}, got {Got(e)}");
        }
        // ChangeType does the range check for the narrower types: 300 for a byte or -1 for a uint
        // overflows and is reported, not wrapped round.
        try { return Convert.ChangeType(whole, type, CultureInfo.InvariantCulture); }
        catch (Exception ex) when (ex is OverflowException or InvalidCastException)
        {
            throw Fail(at, $"{whole} is out of range for {type.Name}");
        }
    }

    private float[] ReadFloats(JsonElement e, int count, string shape, JsonPath at)
    {
        // The length must match exactly: [1,2] for a Vector3 is refused, not padded with zero.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count) throw Fail(at, $"expected {shape}, got {Got(e)}");
        var values = new float[count];
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) throw Fail(at, $"expected {shape}, got {Got(e)}");
            values[i++] = (float)item.GetDouble();
        }
        return values;
    }

    private Color ReadColor(JsonElement e, JsonPath at)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString()!;
            // Text without "#" and text that FromHex rejects both end at the one message below,
            // which shows the accepted forms.
            if (s.StartsWith('#'))
            {
                try { return Color.FromHex(s); }
                catch (FormatException) { }
            }
        }
        throw Fail(at, $"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", got {Got(e)}");
    }

    private bool TryReadCollection(Type type, JsonElement e, JsonPath at, out object? result)
    {
        result = null;
        if (type.IsArray)
        {
            // Arrays such as int[,] are left to the serializer. A jagged int[][] has rank 1, and
            // its inner arrays are read by recursion.
            if (type.GetArrayRank() != 1) return false;
            var element = type.GetElementType()!;
            var items = ReadItems(element, e, at);
            var array = Array.CreateInstance(element, items.Count);
            for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
            result = array;
            return true;
        }
        if (!type.IsGenericType) return false;
        var def = type.GetGenericTypeDefinition();
        var args = type.GetGenericArguments();
        // A List<T> satisfies these interfaces, so one branch serves them all. The comparison is
        // with the exact generic definition, so a class derived from List<T> does not match.
        if (def == typeof(List<>) || def == typeof(IList<>) || def == typeof(ICollection<>) || def == typeof(IEnumerable<>)
            || def == typeof(IReadOnlyList<>) || def == typeof(IReadOnlyCollection<>))
        {
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(args[0]))!;
            foreach (var item in ReadItems(args[0], e, at)) list.Add(item);
            result = list;
            return true;
        }
        if (def == typeof(HashSet<>) || def == typeof(ISet<>) || def == typeof(IReadOnlySet<>))
        {
            var set = Activator.CreateInstance(typeof(HashSet<>).MakeGenericType(args[0]))!;
            // HashSet<T> has no non-generic interface for adding, so Add is called by reflection.
            // Its result is ignored, and repeated items collapse: [1,1,2] gives two elements.
            var add = set.GetType().GetMethod("Add")!;
            foreach (var item in ReadItems(args[0], e, at)) add.Invoke(set, new[] { item });
            result = set;
            return true;
        }
        if (def == typeof(Dictionary<,>) || def == typeof(IDictionary<,>) || def == typeof(IReadOnlyDictionary<,>))
        {
            if (e.ValueKind != JsonValueKind.Object) throw Fail(at, $"expected an object of {args[1].Name} by key, got {Got(e)}");
            var dict = (IDictionary)Activator.CreateInstance(typeof(Dictionary<,>).MakeGenericType(args))!;
            foreach (var p in e.EnumerateObject())
            {
                var here = at.Property(p.Name);
                // The indexer overwrites, so for a repeated key the last value wins, in contrast
                // to ApplyMembers, which refuses duplicates.
                dict[ReadKey(args[0], p.Name, here)] = Read(args[1], p.Value, here);
            }
            result = dict;
            return true;
        }
        return false;
    }

    private List<object?> ReadItems(Type element, JsonElement e, JsonPath at)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Fail(at, $"expected an array of {element.Name}, got {Got(e)}");
        var items = new List<object?>(e.GetArrayLength());
        int i = 0;
        // The index goes into the path, so a bad third item is reported at [2].
        foreach (var item in e.EnumerateArray()) items.Add(Read(element, item, at.Index(i++)));
        return items;
    }

    private object ReadKey(Type keyType, string key, JsonPath at)
    {
        // JSON keys are text, so they are converted to the key type: "12" becomes 12 for an int
        // key, with the invariant culture so that the result does not depend on the machine.
        if (keyType == typeof(string)) return key;
        if (keyType.IsEnum) return ParseEnum(keyType, key) ?? throw Fail(at, $"expected a key of {string.Join(", ", Enum.GetNames(keyType))}, got \"{key}\"");
        try { return Convert.ChangeType(key, keyType, CultureInfo.InvariantCulture); }
        catch (Exception ex) when (ex is FormatException or InvalidCastException or OverflowException)
        {
            throw Fail(at, $"'{key}' is not a {keyType.Name} key");
        }
    }

    private object? ReadWithSerializer(Type type, JsonElement e, JsonPath at)
    {
        try { return e.Deserialize(type, ContentJson.Options); }
        catch (JsonException ex)
        {
            // A path of "$" alone points at the value itself and adds nothing to the place already
            // given, so only longer ones such as "$.size" are shown.
            var where = ex.Path is { Length: > 1 } p ? $" at {p}" : "";
            throw Fail(at, $"cannot read {type.Name}{where}: {JsonSource.Reason(ex)}", ex);
        }
        catch (Exception ex) when (ex is NotSupportedException or InvalidOperationException or ArgumentException)
        {
            throw Fail(at, $"cannot read {type.Name} from content: {ex.Message}", ex);
        }
    }

    /// <summary>
    /// Types without a number code fall through to their name: null for a Vector3 member reads
    /// "expected a Vector3, got null".
    /// </summary>
    private static string Expected(Type t) => Type.GetTypeCode(t) switch
    {
        TypeCode.Single or TypeCode.Double or TypeCode.Decimal => "a number",
        TypeCode.Int32 or TypeCode.Int64 or TypeCode.Int16 or TypeCode.Byte or TypeCode.SByte
            or TypeCode.UInt16 or TypeCode.UInt32 or TypeCode.UInt64 => "a whole number",
        _ => $"a {t.Name}",
    };

    /// <summary>A short description of a JSON value for messages: the value itself when short.</summary>
    internal static string Got(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Object) return "an object";
        // Raw text keeps the quotes of a string, so "5" and 5 can be told apart in a message. Up
        // to 40 characters are shown whole; longer arrays give their length, and other values are
        // cut to 37 characters plus three dots.
        var raw = e.GetRawText();
        if (e.ValueKind == JsonValueKind.Array && raw.Length > 40) return $"an array of {e.GetArrayLength()}";
        return raw.Length > 40 ? raw[..37] + "..." : raw;
    }
}
