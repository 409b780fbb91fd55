using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using CurveKick.Engine;

namespace CurveKick.Game.Gameplay;

/// <summary>
/// Reads tuning files from the content folder. Vectors are [x, y, z] arrays (ranges [min, max]), colours "#RRGGBB"
/// strings and curves arrays of keys { "time", "value", "inTangent", "outTangent" }. Unknown keys
/// are errors, so a misspelt value cannot be silently ignored.
/// </summary>
internal static class TuningJson
{
    public static readonly JsonSerializerOptions Options = CreateOptions();

    // The content's value formats (ContentJson), with the tuning files' curves.
    private static JsonSerializerOptions CreateOptions()
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        };
        foreach (var c in Engine.Resources.ContentJson.ValueConverters) o.Converters.Add(c);
        o.Converters.Add(new AnimationCurveConverter());
        return o;
    }

    /// <summary>Content folder of the tuning files.</summary>
    public const string Folder = "tuning";

    /// <summary>Path on disk of a tuning file, e.g. "shot.json", of the world's content.</summary>
    public static string PathOf(World world, string fileName) => world.Resources.FullPath(Folder + "/" + fileName);

    /// <summary>Reads the tuning file <paramref name="fileName"/> of the world's content.</summary>
    /// <exception cref="InvalidDataException">The file is missing, malformed or fails <paramref name="validate"/>.</exception>
    public static T Load<T>(World world, string fileName, Action<T> validate) where T : class =>
        Load(world, Folder + "/" + fileName, validate, Options, "Tuning file ");

    /// <summary>Reads a tuning file outside any world's content (checking a copy of a file).</summary>
    /// <exception cref="InvalidDataException">The file is missing, malformed or fails <paramref name="validate"/>.</exception>
    public static T Load<T>(string path, Action<T> validate) where T : class => Load(path, validate, Options, "Tuning file ");

    /// <summary>
    /// Reads the data file at <paramref name="contentPath"/> through the world's resources with
    /// <paramref name="options"/>; every fault names the file (after <paramref name="label"/>).
    /// </summary>
    internal static T Load<T>(World world, string contentPath, Action<T> validate, JsonSerializerOptions options, string label) where T : class
    {
        var resources = world.Resources;
        return Parse(resources.FullPath(contentPath), () => resources.LoadBytes(contentPath), validate, options, label);
    }

    /// <summary>Reads the data file <paramref name="path"/> with <paramref name="options"/>; every fault names the file.</summary>
    internal static T Load<T>(string path, Action<T> validate, JsonSerializerOptions options, string label) where T : class =>
        Parse(path, () => File.ReadAllBytes(path), validate, options, label);

    private static T Parse<T>(string file, Func<byte[]> read, Action<T> validate, JsonSerializerOptions options, string label) where T : class
    {
        T value;
        try
        {
            ReadOnlySpan<byte> json = read();
            if (json.StartsWith("\uFEFF"u8)) json = json[3..];
            value = JsonSerializer.Deserialize<T>(json, options) ?? throw new InvalidDataException("the file holds null");
            validate(value);
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidDataException or ArgumentException or UnauthorizedAccessException)
        {
            var where = e is JsonException { Path: { } at } && !e.Message.Contains(at) ? $" (at {at})" : "";
            throw new InvalidDataException($"{label}'{file}': {e.Message}{where}", e);
        }
        return value;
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

    /// <summary>A [min, max] range of finite values with min ≤ max, both at least <paramref name="min"/>.</summary>
    public static void RequireRange(Vector2 range, float min, string key)
    {
        if (!float.IsFinite(range.X) || !float.IsFinite(range.Y) || !(range.X >= min) || !(range.X <= range.Y))
            throw new InvalidDataException($"'{key}' must be a range [min, max] with {min} <= min <= max, is [{range.X}, {range.Y}].");
    }

    public static T Require<T>(T? value, string key) where T : class =>
        value ?? throw new InvalidDataException($"'{key}' is missing.");

    public static void RequireFinite(Vector3 value, string key)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
            throw new InvalidDataException($"'{key}' must hold finite numbers.");
    }

    private sealed class AnimationCurveConverter : JsonConverter<AnimationCurve>
    {
        public override AnimationCurve Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var keys = JsonSerializer.Deserialize<KeyData[]>(ref reader, options);
            if (keys is not { Length: > 0 }) throw new JsonException("A curve needs at least one key.");
            var frames = new Keyframe[keys.Length];
            for (int i = 0; i < keys.Length; i++)
            {
                var k = keys[i] ?? throw new JsonException("A curve key is null.");
                if (!float.IsFinite(k.time) || !float.IsFinite(k.value) || !float.IsFinite(k.inTangent) || !float.IsFinite(k.outTangent))
                    throw new JsonException("Curve keys must hold finite numbers.");
                frames[i] = new Keyframe(k.time, k.value, k.inTangent, k.outTangent);
            }
            return new AnimationCurve(frames);
        }

        public override void Write(Utf8JsonWriter writer, AnimationCurve value, JsonSerializerOptions options) =>
            throw new NotSupportedException("Tuning curves are only read.");
    }

    private sealed class KeyData
    {
        public required float time { get; init; }
        public required float value { get; init; }
        public float inTangent { get; init; }
        public float outTangent { get; init; }
    }
}
