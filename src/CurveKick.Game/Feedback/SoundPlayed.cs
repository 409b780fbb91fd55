namespace CurveKick.Game.Feedback;

/// <summary>A sound that started: when (unscaled seconds), what, on which channel, how loud and how high.</summary>
public readonly record struct SoundPlayed(double Time, GameSoundType Type, SoundChannel Channel, float Volume, float Pitch);

/// <summary>The sound manager's three audio sources.</summary>
public enum SoundChannel
{
    First = 1,
    Second = 2,
    Button = 3,
}
