/*
 * Copies the whole content folder to a uniquely named temporary folder and damages that copy, so
 * the source stays intact and tests do not disturb each other. The constants serve both as paths
 * relative to the root and as the keys that select the damage. A test passes one, points its
 * reader at Root, and disposes the object to delete the copy.
 */
using CurveKick.Engine.Resources;

namespace CurveKick.Game.Tests;

/// <summary>A copy of the shipped content with one file damaged the way a broken install or a bad edit leaves it.</summary>
public sealed class DamagedContent : IDisposable
{
    public const string Template = "templates/stages/field/first_01.t.json";
    public const string Ball = "tuning/ball.json";
    public const string Generator = "generation/generator.json";
    public const string Levels = "levels/levels.json";
    public const string Clip = "animations/clips/run_up_kick.clip.json";
    /// <summary>Every stage template at once.</summary>
    public const string AllStages = "templates/stages";

    public DamagedContent(string? damage)
    {
        Root = Path.Combine(Path.GetTempPath(), "ck-content-" + Guid.NewGuid().ToString("N"));
        Copy(ContentPaths.DefaultRoot, Root);
        switch (damage)
        {
            // Null leaves the copy intact, which gives a test an undamaged baseline.
            case null: break;
            case Template or Levels: Truncate(damage); break;
            // The JSON stays well formed here and in the next case; only the value is bad, a text
            // in place of a number or a negative count, so parsing alone does not reveal it.
            case Ball: Replace(Ball, "\"speed\": 20,", "\"speed\": \"fast\","); break;
            case Generator: Replace(Generator, "\"mapNextLevelsCount\": 6,", "\"mapNextLevelsCount\": -5,"); break;
            case Clip: File.Delete(Path.Combine(Root, Clip)); break;
            case AllStages:
                foreach (var t in Directory.EnumerateFiles(Path.Combine(Root, AllStages), "*.t.json", SearchOption.AllDirectories))
                    Truncate(Path.GetRelativePath(Root, t));
                break;
            default: throw new ArgumentException(damage);
        }
    }

    public string Root { get; }

    /// <summary>Cuts the file in half, as a write that stopped in the middle leaves it.</summary>
    private void Truncate(string path)
    {
        var full = Path.Combine(Root, path);
        var bytes = File.ReadAllBytes(full);
        // Integer division rounds down: 101 bytes keep the first 50, and a single byte leaves an
        // empty file.
        File.WriteAllBytes(full, bytes[..(bytes.Length / 2)]);
    }

    private void Replace(string path, string from, string to)
    {
        var full = Path.Combine(Root, path);
        var text = File.ReadAllText(full);
        // Without this check, a reworded source file would make the replacement do nothing, and
        // the test would run on undamaged content.
        if (!text.Contains(from, StringComparison.Ordinal)) throw new InvalidOperationException($"{path} no longer holds {from}");
        File.WriteAllText(full, text.Replace(from, to, StringComparison.Ordinal));
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        // Folders come first because File.Copy does not create a missing target folder.
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    public void Dispose()
    {
        // A file still held open, or a folder already gone, raises an IOException, which is
        // ignored so that cleanup does not fail the test; other exceptions still surface.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
