namespace CurveKick.Game.Actors;

/// <summary>
/// An effect as data ("effects/&lt;name&gt;.json"): its particle systems and an optional trail, and
/// the pool key its copies share.
/// </summary>
public sealed class EffectPreset
{
    public const string Folder = "effects";

    /// <summary>The effect's name; the file is "&lt;name&gt;.json".</summary>
    public required string name;
    /// <summary>Pool key of the copies; the name when empty.</summary>
    public string poolKey = "";
    public List<ParticlePreset> particles = new();
    public TrailPreset? trail;

    public string PoolKey => string.IsNullOrEmpty(poolKey) ? name : poolKey;

    public static string PathOf(World world, string name) => world.Resources.FullPath($"{Folder}/{name}.json");

    /// <summary>Reads the preset called <paramref name="name"/> from the world's content folder.</summary>
    public static EffectPreset Load(World world, string name) => ContentJson.Load<EffectPreset>(world, $"{Folder}/{name}.json", p => p.Validate(name));

    /// <exception cref="InvalidDataException">The file is missing, malformed, misnamed or holds a value out of range.</exception>
    public static EffectPreset Load(string path)
    {
        var fileName = Path.GetFileNameWithoutExtension(path);
        return ContentJson.Load<EffectPreset>(path, p => p.Validate(fileName));
    }

    internal void Validate(string? fileName = null)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new InvalidDataException("'name' is missing.");
        if (fileName != null && name != fileName) throw new InvalidDataException($"'name' is \"{name}\" but the file is \"{fileName}.json\".");
        if (particles == null) throw new InvalidDataException("'particles' is null.");
        if (particles.Count == 0 && trail == null) throw new InvalidDataException("An effect needs particles or a trail.");
        for (int i = 0; i < particles.Count; i++)
            (particles[i] ?? throw new InvalidDataException($"'particles[{i}]' is null.")).Validate($"particles[{i}]");
        trail?.Validate("trail");
    }
}
