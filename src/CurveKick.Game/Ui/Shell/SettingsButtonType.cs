namespace CurveKick.Game.Ui.Shell;

/// <summary>The small buttons of the menu's settings fan.</summary>
public enum SettingsButtonType
{
    GDPR = 0,
    Vibro = 1,
    Sound = 2,
    Restore = 3,
    Message = 4,
}
