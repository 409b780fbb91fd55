namespace CurveKick.Game.Feedback;

/// <summary>
/// A vibration as the phone plugins describe it: a selection tick, an impact or a notification
/// haptic on one kind of phone, a plain vibration of some milliseconds on the other. On the desktop
/// only the plain vibration's length counts.
/// </summary>
[Serializable]
public sealed class TapticSettings
{
    public bool iosSelection;
    public bool isImpact;
    public ImpactStrength iosImpact = ImpactStrength.Light;
    public bool isNotification;
    public NotificationHaptic iosNotification = NotificationHaptic.Success;
    public int androidMilliseconds = 20;
}

public enum ImpactStrength { Light, Medium, Heavy }

public enum NotificationHaptic { Success, Warning, Error }
