/*
 * Makes a uniquely named folder under the system temp path and opens a world that reads its
 * content from there. Write returns the same object so calls can be chained, and Dispose ends the
 * world before deleting the folder.
 */
namespace CurveKick.Engine.Tests.Resources.Fixtures;

/// <summary>A content folder of its own for a test, with a world reading from it.</summary>
public sealed class TempContent : IDisposable
{
    public TempContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "ck-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        File.WriteAllText(Path.Combine(Root, "content.json"), "{}");
        World = new World(new WorldOptions { RethrowExceptions = true, Seed = 1, ContentRoot = Root });
        World.Scenes.Create("test");
    }

    public string Root { get; }
    public World World { get; }

    public TempContent Write(string path, string text)
    {
        var full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text.ReplaceLineEndings("\n"));
        return this;
    }

    public void Dispose()
    {
        World.Dispose();
        // An IOException here is swallowed, so a file still held open leaves the folder behind
        // instead of failing the test.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
