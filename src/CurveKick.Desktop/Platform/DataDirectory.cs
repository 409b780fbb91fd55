namespace CurveKick.Desktop.Platform;

/// <summary>Where the player's data (settings store, caches) lives.</summary>
internal static class DataDirectory
{
    public const string AppFolder = "curvekick";

    /// <summary>
    /// The override if given, else $XDG_DATA_HOME/curvekick, else ~/.local/share/curvekick
    /// (the local application data folder on Windows).
    /// </summary>
    public static string Resolve(string? overridePath)
    {
        if (!string.IsNullOrWhiteSpace(overridePath)) return Path.GetFullPath(overridePath);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolder);
        // Relative values are invalid by the base directory rules and are ignored.
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolder);
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", AppFolder);
    }
}
