using CurveKick.Engine.Audio;

namespace CurveKick.Desktop.Audio;

/// <summary>
/// Opens sound only where a sound device exists. Headless machines and CI have none, and some audio
/// back ends misbehave when started without one, so look before opening. Without a device the game
/// keeps the world's silent output and plays on without sound.
/// </summary>
internal static class AudioDevice
{
    /// <summary>The device's output, or null (silence) with the reason in <paramref name="status"/>.</summary>
    public static IAudioOutput? Open(bool disabled, Action<string> warn, out string status)
    {
        if (disabled) { status = "sound off (--no-audio)"; return null; }
        if (!Exists(out var why)) { status = $"no sound device ({why}); playing silently"; return null; }
        try
        {
            var output = RaylibAudioOutput.TryOpen(warn);
            if (output != null) { status = "sound device ready"; return output; }
            status = "the sound device did not open; playing silently";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            status = $"sound unavailable ({e.Message}); playing silently";
        }
        return null;
    }

    /// <summary>On Linux: a sound server socket or an ALSA playback device. Elsewhere the system always has one.</summary>
    public static bool Exists(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        try
        {
            if (Directory.Exists("/dev/snd"))
                foreach (var f in Directory.EnumerateFileSystemEntries("/dev/snd", "pcmC*D*p")) return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        reason = "no sound server and no ALSA playback device";
        return false;
    }
}
