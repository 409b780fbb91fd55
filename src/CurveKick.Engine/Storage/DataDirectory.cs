namespace CurveKick.Engine.Storage;

/// <summary>Where the player's data (settings database, analytics log) lives.</summary>
public static class DataDirectory
{
    public const string AppFolderName = "curvekick";

    /// <summary>
    /// The override when given (<c>--data-dir DIR</c>), else <c>$XDG_DATA_HOME/curvekick</c>, else
    /// <c>~/.local/share/curvekick</c>. A relative XDG_DATA_HOME is ignored, as the XDG rules ask.
    /// The folder is not created here.
    /// </summary>
    public static string Resolve(string? overrideDir) => Resolve(overrideDir, Environment.GetEnvironmentVariable);

    /// <summary>Same as <see cref="Resolve(string?)"/> with the environment looked up through <paramref name="getEnv"/>.</summary>
    public static string Resolve(string? overrideDir, Func<string, string?> getEnv)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);

        var xdg = getEnv("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);

        var home = getEnv("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolderName);
        return Path.Combine(home, ".local", "share", AppFolderName);
    }
}
