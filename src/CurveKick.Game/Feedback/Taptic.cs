using CurveKick.Game.Platform;

namespace CurveKick.Game.Feedback;

/// <summary>
/// A small wrapper over the plain vibration, beside the haptics package; nothing in the game uses
/// it. It goes through the package, so the vibration switch silences it too.
/// </summary>
public static class Taptic
{
    /// <summary>The plain vibration's own mode flag (on by default).</summary>
    public static bool IsEnabled
    {
        get => Haptics.Current.VibrationEnabled;
        set => Haptics.Current.VibrationEnabled = value;
    }

    /// <summary>A plain vibration of the settings' milliseconds.</summary>
    public static void Vibrate(TapticSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (IsEnabled) Haptics.Current.Vibrate(settings.androidMilliseconds);
    }

    /// <summary>The selection tick.</summary>
    public static void Selection() => Haptics.Current.Play(HapticKind.Selection);
}
