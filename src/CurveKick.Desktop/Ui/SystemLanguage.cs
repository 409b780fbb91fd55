using System.Runtime.InteropServices;
using CurveKick.Engine.Ui;

namespace CurveKick.Desktop.Ui;

/// <summary>The player's language: <c>--lang</c> when given, else the system's locale, else English.</summary>
internal static class SystemLanguage
{
    /// <summary>The locale names the system reports, most specific first.</summary>
    public static IEnumerable<string> Locales()
    {
        // POSIX order of precedence for messages; LANGUAGE may list several ("de:en").
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
            if (Environment.GetEnvironmentVariable(name) is { Length: > 0 } v) yield return v;
        if (Environment.GetEnvironmentVariable("LANGUAGE") is { Length: > 0 } list)
            foreach (var part in list.Split(':', StringSplitOptions.RemoveEmptyEntries)) yield return part;
        if (OperatingSystem.IsWindows() && WindowsLocale() is { } windows) yield return windows;
    }

    /// <summary>Sets the world's language; false (and a message) when <paramref name="requested"/> has no table.</summary>
    public static bool Apply(Localization localization, string? requested, out string message)
    {
        if (requested != null)
        {
            if (localization.SetLanguage(requested)) { message = $"language: {localization.LanguageName} (--lang)"; return true; }
            message = $"--lang {requested}: no translation table (there are: {string.Join(", ", localization.AvailableLanguages)})";
            return false;
        }
        foreach (var locale in Locales())
        {
            if (localization.LanguageForLocale(locale) is { } code && localization.SetLanguage(code))
            {
                message = $"language: {localization.LanguageName} (system locale {locale})";
                return true;
            }
        }
        message = $"language: {localization.LanguageName}";
        return true;
    }

    private static string? WindowsLocale()
    {
        try
        {
            var buffer = new char[85];
            int n = GetUserDefaultLocaleName(buffer, buffer.Length);
            return n > 1 ? new string(buffer, 0, n - 1) : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    [DllImport("kernel32.dll", CharSet = CharSet.Unicode)]
    private static extern int GetUserDefaultLocaleName([Out] char[] lpLocaleName, int cchLocaleName);
}
