using CurveKick.Engine.Resources;

namespace CurveKick.Engine.Animation;

/// <summary>
/// Clips and controllers of a content folder, loaded once through the world's resources and shared:
/// controllers are "&lt;name&gt;.controller.json" in the folder, clips "clips/&lt;name&gt;.clip.json";
/// controllers name their clips.
/// </summary>
public sealed class AnimationLibrary
{
    public const string Folder = "animations";
    public const string ControllerSuffix = ".controller.json";
    public const string ClipSuffix = ".clip.json";
    public const string ClipFolder = "clips";

    private static readonly WorldLocal<AnimationLibrary> PerWorld = new(static w => new AnimationLibrary(w.Resources, Folder));
    private readonly ResourceManager _resources;
    private readonly string _folder;
    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorController> _controllers = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    /// <summary>The library of content folder <paramref name="folder"/> of <paramref name="resources"/>.</summary>
    public AnimationLibrary(ResourceManager resources, string folder)
    {
        _resources = resources;
        _folder = ResourceManager.NormalizePath(folder);
        Directory = resources.FullPath(_folder);
    }

    /// <summary>The folder of controllers on disk (clips are in its "clips" folder).</summary>
    public string Directory { get; }

    /// <summary>The library of the world's content ("animations" under the content root).</summary>
    public static AnimationLibrary For(World world) =>
        PerWorld.Of(world)!;

    public AnimationClip GetClip(string name)
    {
        lock (_gate)
        {
            if (_clips.TryGetValue(name, out var clip)) return clip;
            var path = $"{_folder}/{ClipFolder}/{name}{ClipSuffix}";
            clip = Load(path, AnimationJson.ParseClip);
            if (clip.Name != name) throw new FormatException($"{_resources.FullPath(path)}: the clip is named '{clip.Name}', not '{name}'.");
            _clips[name] = clip;
            return clip;
        }
    }

    public AnimatorController GetController(string name)
    {
        lock (_gate)
        {
            if (_controllers.TryGetValue(name, out var c)) return c;
            c = Load($"{_folder}/{name}{ControllerSuffix}", json => AnimationJson.ParseController(json, GetClip));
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
        var relative = Path.GetRelativePath(_resources.ContentRoot, full).Replace('\\', '/');
        lock (_gate) return Load(relative, json => AnimationJson.ParseController(json, GetClip));
    }

    public IReadOnlyList<string> ClipNames() => _resources.Names($"{_folder}/{ClipFolder}", ClipSuffix);
    public IReadOnlyList<string> ControllerNames() => _resources.Names(_folder, ControllerSuffix);

    private T Load<T>(string path, Func<string, T> parse)
    {
        var file = _resources.FullPath(path);
        if (!_resources.Exists(path)) throw new FileNotFoundException($"No animation file '{file}'.", file);
        try { return parse(_resources.LoadText(path)); }
        catch (FormatException e) { throw new FormatException($"{file}: {e.Message}", e); }
    }
}
