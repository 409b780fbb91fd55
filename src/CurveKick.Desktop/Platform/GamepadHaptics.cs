using CurveKick.Game.Platform;
using Raylib_cs;

namespace CurveKick.Desktop.Platform;

/// <summary>
/// Haptics on the desktop: the first connected gamepad's rumble, both motors, for a short time per
/// kind. Without a gamepad nothing is felt (the haptics package still counts every request). The
/// window library's default desktop build has no rumble and only says so; its warning is kept out
/// of the log.
/// </summary>
internal sealed class GamepadHaptics : IHapticDevice
{
    private const int Gamepad = 0;

    public void Play(HapticKind kind)
    {
        var (left, right, seconds) = kind switch
        {
            HapticKind.Selection => (0.10f, 0.10f, 0.03f),
            HapticKind.Success => (0.40f, 0.20f, 0.12f),
            HapticKind.Warning => (0.50f, 0.50f, 0.15f),
            HapticKind.Failure => (0.80f, 0.60f, 0.25f),
            HapticKind.LightImpact => (0.25f, 0.10f, 0.05f),
            HapticKind.MediumImpact => (0.50f, 0.30f, 0.08f),
            HapticKind.HeavyImpact => (0.90f, 0.60f, 0.12f),
            HapticKind.RigidImpact => (0.70f, 0.20f, 0.04f),
            HapticKind.SoftImpact => (0.30f, 0.30f, 0.08f),
            _ => (0f, 0f, 0f),
        };
        Rumble(left, right, seconds);
    }

    public void Vibrate(int milliseconds) => Rumble(0.5f, 0.5f, milliseconds / 1000f);

    /// <summary>Whether a gamepad is there to feel anything.</summary>
    public static bool Connected => Raylib.IsGamepadAvailable(Gamepad);

    private static void Rumble(float left, float right, float seconds)
    {
        if (seconds <= 0f || !Connected) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetGamepadVibration(Gamepad, left, right, seconds);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    }
}
