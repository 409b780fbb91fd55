namespace CurveKick.Engine.Resources;

/// <summary>Content loaded by path from the content folder.</summary>
public sealed class ResourceManager : IDisposable
{
    private readonly World _world;
    internal ResourceManager(World world, string? contentRoot) { _world = world; ContentRoot = contentRoot ?? ContentPaths.DefaultRoot; }
    public string ContentRoot { get; }
    public void Dispose() { }
}
