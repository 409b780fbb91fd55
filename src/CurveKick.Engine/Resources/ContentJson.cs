/*
 * Holds the one set of serializer options for content files, built once by Create and then locked.
 * The vector and rotation converters all go through ReadNumbers and WriteNumbers, so the array's
 * shape and length are checked in a single place, while colours travel as strings. Input of the
 * wrong shape surfaces as a JsonException whose message names the expected form.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace CurveKick.Engine.Resources;

/// <summary>
/// How content JSON is read and written everywhere: member names case-insensitive, fields included,
/// comments and trailing commas allowed, unknown members rejected, enums by name, vectors as arrays,
/// rotations as Euler angles in degrees, colours as "#RRGGBB" or "#RRGGBBAA".
/// </summary>
public static class ContentJson
{
    /// <summary>
    /// How values are written in every content file: vectors as arrays, rotations as Euler angles in
    /// degrees, colours as "#RRGGBB" or "#RRGGBBAA". Data kinds with reading rules of their own add these.
    /// </summary>
    public static IReadOnlyList<JsonConverter> ValueConverters { get; } =
        [new Vector2Converter(), new Vector3Converter(), new Vector4Converter(), new EulerQuaternionConverter(), new HexColorConverter()];

    /// <summary>
    /// Must stay below ValueConverters: static initializers run in textual order, and Create loops
    /// over that list, which would still be null if this came first.
    /// </summary>
    public static JsonSerializerOptions Options { get; } = Create();

    private static JsonSerializerOptions Create()
    {
        var o = new JsonSerializerOptions
        {
            PropertyNameCaseInsensitive = true,
            PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
            IncludeFields = true,
            AllowTrailingCommas = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            WriteIndented = true,
        };
        // With no naming policy, enum names are written as declared although member names are
        // camel-cased; integers in place of names are rejected.
        o.Converters.Add(new JsonStringEnumConverter(namingPolicy: null, allowIntegerValues: false));
        foreach (var c in ValueConverters) o.Converters.Add(c);
        // Locks the options and fills in the default reflection-based resolver; changing them or
        // adding a converter afterwards throws, so additions belong above this step.
        o.MakeReadOnly(populateMissingResolver: true);
        return o;
    }

    /// <summary>
    /// Expects the reader on the opening bracket and leaves it on the closing one, as the
    /// serializer requires of a converter. Exactly count numbers must lie between: for count 3,
    /// [1,2] ends with n at 2 and fails the last check, while [1,2,3,4] fails at the fourth number,
    /// before it could be written past the array's end.
    /// </summary>
    internal static float[] ReadNumbers(ref Utf8JsonReader reader, int count, string shape)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException($"expected {shape}");
        var values = new float[count];
        int n = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.Number || n >= count) throw new JsonException($"expected {shape}");
            values[n++] = reader.GetSingle();
        }
        if (n != count) throw new JsonException($"expected {shape}");
        return values;
    }

    /// <summary>
    /// JSON has no form for NaN or infinity, so the writer throws on such a value.
    /// </summary>
    internal static void WriteNumbers(Utf8JsonWriter writer, params float[] values)
    {
        writer.WriteStartArray();
        foreach (var v in values) writer.WriteNumberValue(v);
        writer.WriteEndArray();
    }

    private sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o) { var v = ReadNumbers(ref r, 2, "[x,y]"); return new(v[0], v[1]); }
        public override void Write(Utf8JsonWriter w, Vector2 v, JsonSerializerOptions o) => WriteNumbers(w, v.X, v.Y);
    }

    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o) { var v = ReadNumbers(ref r, 3, "[x,y,z]"); return new(v[0], v[1], v[2]); }
        public override void Write(Utf8JsonWriter w, Vector3 v, JsonSerializerOptions o) => WriteNumbers(w, v.X, v.Y, v.Z);
    }

    private sealed class Vector4Converter : JsonConverter<Vector4>
    {
        public override Vector4 Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o) { var v = ReadNumbers(ref r, 4, "[x,y,z,w]"); return new(v[0], v[1], v[2], v[3]); }
        public override void Write(Utf8JsonWriter w, Vector4 v, JsonSerializerOptions o) => WriteNumbers(w, v.X, v.Y, v.Z, v.W);
    }

    private sealed class EulerQuaternionConverter : JsonConverter<Quaternion>
    {
        public override Quaternion Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            // Three angles, not the four quaternion components: a four-number array is rejected.
            var v = ReadNumbers(ref r, 3, "Euler angles [x,y,z]");
            return MathUtil.Euler(v[0], v[1], v[2]);
        }

        public override void Write(Utf8JsonWriter w, Quaternion q, JsonSerializerOptions o)
        {
            // The angles are worked out from the quaternion, which does not keep the ones it was
            // made from, so a file read and written again may show different numbers for the same
            // orientation: 370 degrees about one axis ends up facing as 10 does.
            var e = MathUtil.ToEuler(q);
            WriteNumbers(w, e.X, e.Y, e.Z);
        }
    }

    private sealed class HexColorConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            if (r.TokenType != JsonTokenType.String) throw new JsonException("expected a colour \"#RRGGBB\"");
            // Rethrown as JsonException so that a bad colour reaches callers as the same exception
            // type as any other malformed value, with its message kept.
            try { return Color.FromHex(r.GetString()!); }
            catch (FormatException e) { throw new JsonException(e.Message); }
        }

        public override void Write(Utf8JsonWriter w, Color c, JsonSerializerOptions o) => w.WriteStringValue(c.ToHex());
    }
}
