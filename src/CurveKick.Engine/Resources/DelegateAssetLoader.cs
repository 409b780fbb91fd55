namespace CurveKick.Engine.Resources;

/// <summary>A loader from a function of the file's full path; the function runs on the main thread.</summary>
internal sealed class DelegateAssetLoader<T> : AssetLoader where T : class
{
    private readonly Func<string, T> _load;

    public DelegateAssetLoader(Func<string, T> load, string[] extensions) : base(typeof(T), extensions) { _load = load; }

    public override object? Read(ResourceManager resources, string path, string file) => file;

    public override object Create(ResourceManager resources, string path, object? data) =>
        _load((string)data!) ?? throw new InvalidOperationException($"The {typeof(T).Name} loader returned nothing for '{path}'.");
}
