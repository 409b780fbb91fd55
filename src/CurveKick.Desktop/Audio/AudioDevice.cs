namespace CurveKick.Desktop.Audio;

/// <summary>
/// Opens sound only where a sound device exists. Headless machines and CI have none, and some audio
/// back ends misbehave when started without one, so look before opening.
/// </summary>
internal static class AudioDevice
{
    public static IAudioBackend Open(bool disabled, out string status)
    {
        if (disabled) { status = "sound off (--no-audio)"; return new NullAudioBackend(); }
        if (!Exists(out var why)) { status = $"no sound device ({why}); playing silently"; return new NullAudioBackend(); }
        try
        {
            var backend = RaylibAudioBackend.TryOpen();
            if (backend != null) { status = "sound device ready"; return backend; }
            status = "the sound device did not open; playing silently";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            status = $"sound unavailable ({e.Message}); playing silently";
        }
        return new NullAudioBackend();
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
