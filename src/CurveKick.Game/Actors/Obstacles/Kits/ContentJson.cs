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
    /// <summary>The tuning files' reading rules, with enums by name only.</summary>
    public static readonly JsonSerializerOptions Options = new(Gameplay.TuningJson.Options)
    {
        Converters = { new JsonStringEnumConverter(namingPolicy: null, allowIntegerValues: false) },
    };

    /// <summary>Reads the file at <paramref name="contentPath"/> of the world's content through its resources.</summary>
    /// <exception cref="InvalidDataException">The file is missing, malformed or fails <paramref name="validate"/>.</exception>
    public static T Load<T>(World world, string contentPath, Action<T> validate) where T : class =>
        Gameplay.TuningJson.Load(world, contentPath, validate, Options, "");

    /// <summary>Reads a file outside any world's content (checking a copy of a file).</summary>
    /// <exception cref="InvalidDataException">The file is missing, malformed or fails <paramref name="validate"/>.</exception>
    public static T Load<T>(string path, Action<T> validate) where T : class => Gameplay.TuningJson.Load(path, validate, Options, "");
}
