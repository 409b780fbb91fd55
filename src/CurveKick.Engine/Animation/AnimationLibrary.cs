
namespace CurveKick.Engine.Animation;

/// <summary>
/// Clips and controllers of a content folder, loaded once and shared: controllers are
/// "&lt;name&gt;.controller.json" in the folder, clips "clips/&lt;name&gt;.clip.json"; controllers name their clips.
/// </summary>
public sealed class AnimationLibrary
{
    public const string ControllerSuffix = ".controller.json";
    public const string ClipSuffix = ".clip.json";
    public const string ClipFolder = "clips";

    private static readonly WorldLocal<AnimationLibrary> PerWorld = new(static w => new AnimationLibrary(Path.Combine(w.Resources.ContentRoot, "animations")));
    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorController> _controllers = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    public AnimationLibrary(string directory) { Directory = directory; }

    /// <summary>The folder of controllers (clips are in its "clips" folder).</summary>
    public string Directory { get; }

    /// <summary>The library of the world's content ("animations" under the content root).</summary>
    public static AnimationLibrary For(World world) =>
        PerWorld.Of(world)!;

    public AnimationClip GetClip(string name)
    {
        lock (_gate)
        {
            if (_clips.TryGetValue(name, out var clip)) return clip;
            var file = Path.Combine(Directory, ClipFolder, name + ClipSuffix);
            clip = Load(file, AnimationJson.ParseClip);
            if (clip.Name != name) throw new FormatException($"{file}: the clip is named '{clip.Name}', not '{name}'.");
            _clips[name] = clip;
            return clip;
        }
    }

    public AnimatorController GetController(string name)
    {
        lock (_gate)
        {
            if (_controllers.TryGetValue(name, out var c)) return c;
            var file = Path.Combine(Directory, name + ControllerSuffix);
            c = Load(file, json => AnimationJson.ParseController(json, GetClip));
            _controllers[name] = c;
            return c;
        }
    }

    /// <summary>
    /// The controller in a ".controller.json" file: the library's shared one when the file is in its
    /// folder, else read from the file with the library's clips.
    /// </summary>
    public AnimatorController GetControllerFile(string file)
    {
        var full = Path.GetFullPath(file);
        var name = Path.GetFileName(full);
        if (name.EndsWith(ControllerSuffix, StringComparison.OrdinalIgnoreCase) &&
            string.Equals(Path.GetDirectoryName(full), Path.GetFullPath(Directory), StringComparison.Ordinal))
            return GetController(name[..^ControllerSuffix.Length]);
        lock (_gate) return Load(full, json => AnimationJson.ParseController(json, GetClip));
    }

    public IReadOnlyList<string> ClipNames() => Names(Path.Combine(Directory, ClipFolder), ClipSuffix);
    public IReadOnlyList<string> ControllerNames() => Names(Directory, ControllerSuffix);

    private static T Load<T>(string file, Func<string, T> parse)
    {
        if (!File.Exists(file)) throw new FileNotFoundException($"No animation file '{file}'.", file);
        try { return parse(File.ReadAllText(file)); }
        catch (FormatException e) { throw new FormatException($"{file}: {e.Message}", e); }
    }

    private static IReadOnlyList<string> Names(string dir, string suffix)
    {
        if (!System.IO.Directory.Exists(dir)) return Array.Empty<string>();
        var list = new List<string>();
        foreach (var f in System.IO.Directory.GetFiles(dir, "*" + suffix))
        {
            var n = Path.GetFileName(f);
            list.Add(n[..^suffix.Length]);
        }
        list.Sort(StringComparer.Ordinal);
        return list;
    }
}
