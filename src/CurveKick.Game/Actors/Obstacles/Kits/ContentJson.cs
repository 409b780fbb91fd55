using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace CurveKick.Game.Actors;

/// <summary>
/// Reads the kit and effect files of the content folder. Vectors are [x, y] or [x, y, z] arrays,
/// colours "#RRGGBB" or "#RRGGBBAA" strings, enums their names. Unknown keys are errors, so a
/// misspelt value cannot be silently ignored; comments and trailing commas are allowed.
/// </summary>
public static class ContentJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters =
        {
            new Vector2Converter(), new Vector3Converter(), new ColorConverter(),
            new JsonStringEnumConverter(namingPolicy: null, allowIntegerValues: false),
        },
    };

    /// <exception cref="InvalidDataException">The file is missing, malformed or fails <paramref name="validate"/>.</exception>
    public static T Load<T>(string path, Action<T> validate) where T : class
    {
        try
        {
            using var stream = File.OpenRead(path);
            var value = JsonSerializer.Deserialize<T>(stream, Options) ?? throw new InvalidDataException("the file holds null");
            validate(value);
            return value;
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidDataException or ArgumentException or UnauthorizedAccessException)
        {
            var where = e is JsonException { Path: { } at } && !e.Message.Contains(at) ? $" (at {at})" : "";
            throw new InvalidDataException($"'{path}': {e.Message}{where}", e);
        }
    }

    public static void RequireFinite(float value, string key)
    {
        if (!float.IsFinite(value)) throw new InvalidDataException($"'{key}' must be a finite number.");
    }

    public static void RequireAtLeast(float value, float min, string key)
    {
        if (!(value >= min) || !float.IsFinite(value)) throw new InvalidDataException($"'{key}' must be at least {min}, is {value}.");
    }

    public static void RequirePositive(float value, string key)
    {
        if (!(value > 0f) || !float.IsFinite(value)) throw new InvalidDataException($"'{key}' must be greater than 0, is {value}.");
    }

    public static void RequireFinite(Vector3 value, string key)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
            throw new InvalidDataException($"'{key}' must hold finite numbers.");
    }

    /// <summary>A [min, max] range of finite numbers, min ≤ max, both at least <paramref name="floor"/>.</summary>
    public static void RequireRange(Vector2 range, float floor, string key)
    {
        if (!float.IsFinite(range.X) || !float.IsFinite(range.Y) || range.X < floor || range.Y < range.X)
            throw new InvalidDataException($"'{key}' must be a range [min, max] with {floor} ≤ min ≤ max, is [{range.X}, {range.Y}].");
    }

    private sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var parts = JsonSerializer.Deserialize<float[]>(ref reader, options);
            if (parts is not { Length: 2 }) throw new JsonException("A range is an array of two numbers [min, max].");
            return new Vector2(parts[0], parts[1]);
        }

        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.X);
            writer.WriteNumberValue(value.Y);
            writer.WriteEndArray();
        }
    }

    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var parts = JsonSerializer.Deserialize<float[]>(ref reader, options);
            if (parts is not { Length: 3 }) throw new JsonException("A vector is an array of three numbers [x, y, z].");
            return new Vector3(parts[0], parts[1], parts[2]);
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.X);
            writer.WriteNumberValue(value.Y);
            writer.WriteNumberValue(value.Z);
            writer.WriteEndArray();
        }
    }

    private sealed class ColorConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var text = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
            if (text == null || !text.StartsWith('#')) throw new JsonException("A colour is a \"#RRGGBB\" or \"#RRGGBBAA\" string.");
            try { return Color.FromHex(text); }
            catch (FormatException e) { throw new JsonException(e.Message, e); }
        }

        public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value.ToHex());
    }
}
