namespace CurveKick.Engine.Resources;

/// <summary>
/// Loads one kind of asset from content files. <see cref="Read"/> may run on a worker thread
/// (asynchronous loads), so it only touches files; <see cref="Create"/> runs on the main thread and
/// makes the asset. Register loaders with <see cref="ResourceManager.RegisterLoader(AssetLoader)"/>.
/// </summary>
public abstract class AssetLoader
{
    protected AssetLoader(Type assetType, params string[] extensions)
    {
        if (extensions.Length == 0) throw new ArgumentException("A loader needs at least one file extension.", nameof(extensions));
        AssetType = assetType;
        Extensions = extensions.Select(e => e.StartsWith('.') ? e : "." + e).ToArray();
    }

    /// <summary>The type <see cref="ResourceManager.Load{T}"/> is asked for.</summary>
    public Type AssetType { get; }

    /// <summary>File extensions tried in order after the content path, e.g. ".json".</summary>
    public IReadOnlyList<string> Extensions { get; }

    /// <summary>Reads and parses <paramref name="file"/>; any thread. The default reads its bytes.</summary>
    public virtual object? Read(ResourceManager resources, string path, string file) => File.ReadAllBytes(file);

    /// <summary>Makes the asset at content path <paramref name="path"/> from what <see cref="Read"/> returned; main thread.</summary>
    public abstract object Create(ResourceManager resources, string path, object? data);
}
