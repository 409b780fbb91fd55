using CurveKick.Game.Platform;

namespace CurveKick.Game.Ui.Shell;

/// <summary>The sound and vibration switches as the menu shows and flips them (settings "soundOn" and "vibroOn", on unless set).</summary>
internal static class FeedbackSwitches
{
    public const string SOUND_ON = "soundOn";
    public const string VIBRO_ON = "vibroOn";

    public static bool Sound
    {
        get => Settings.Store.GetInt(SOUND_ON, 1) == 1;
        set => Settings.Store.SetInt(SOUND_ON, value ? 1 : 0);
    }

    public static bool Vibration
    {
        get => Settings.Store.GetInt(VIBRO_ON, 1) == 1;
        set => Settings.Store.SetInt(VIBRO_ON, value ? 1 : 0);
    }
}
