using CurveKick.Game.Feedback;

namespace CurveKick.Game.Ui.Shell;

/// <summary>The sound and vibration switches as the menu shows and flips them (kept as "soundOn" and "vibroOn", on unless set).</summary>
internal static class FeedbackSwitches
{
    public static bool Sound
    {
        get => SoundManger.Instance?.IsSoundOn ?? SoundManger.StoredSoundOn;
        set
        {
            if (SoundManger.Instance is { } sound) sound.IsSoundOn = value;
            else Platform.Settings.Store.SetInt(SoundManger.SOUND_ON, value ? 1 : 0);
        }
    }

    /// <summary>Switching on plays one selection haptic, so the player feels it.</summary>
    public static bool Vibration
    {
        get => Taptics.IsVibroOn;
        set => Taptics.IsVibroOn = value;
    }
}
