using System.Globalization;

namespace CurveKick.Game.Feedback;

/// <summary>
/// Writes one line per sound that starts, "SECONDS TYPE volume=V pitch=P channel=C", to a text file:
/// proof of what the game played where nobody can listen.
/// </summary>
public sealed class SoundLog : IDisposable
{
    private readonly World _world;
    private readonly StreamWriter _writer;
    private readonly Action<SoundPlayed> _handler;

    private SoundLog(World world, StreamWriter writer)
    {
        _world = world;
        _writer = writer;
        _handler = Write;
        using (world.Enter()) SoundManger.OnSoundPlayed += _handler;
    }

    /// <summary>Starts logging <paramref name="world"/>'s sounds into <paramref name="path"/> (replacing the file).</summary>
    /// <exception cref="IOException">The file cannot be written.</exception>
    public static SoundLog Open(World world, string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var writer = new StreamWriter(full, append: false) { AutoFlush = true, NewLine = "\n" };
        writer.WriteLine("# seconds sound volume pitch channel");
        return new SoundLog(world, writer);
    }

    public static string Format(in SoundPlayed s) => string.Create(CultureInfo.InvariantCulture,
        $"{s.Time:F3} {s.Type} volume={s.Volume:F2} pitch={s.Pitch:F2} channel={(int)s.Channel}");

    private void Write(SoundPlayed sound)
    {
        try { _writer.WriteLine(Format(sound)); }
        catch (IOException e) { _world.Log.Warning($"sound log: {e.Message}"); }
    }

    public void Dispose()
    {
        using (_world.Enter()) SoundManger.OnSoundPlayed -= _handler;
        _writer.Dispose();
    }
}
