namespace CurveKick.Game.Platform;

/// <summary>
/// What can be felt: a phone's vibration motor, a gamepad's rumble. The desktop gives a connected
/// gamepad's rumble where the window library drives it; without one nothing is felt, and the
/// haptics package still counts every request.
/// </summary>
public interface IHapticDevice
{
    /// <summary>Plays a haptic of a kind; called on the main thread.</summary>
    void Play(HapticKind kind);

    /// <summary>A plain vibration of that many milliseconds.</summary>
    void Vibrate(int milliseconds);
}
