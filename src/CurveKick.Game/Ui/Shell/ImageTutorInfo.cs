using CurveKick.Game.Gameplay;

namespace CurveKick.Game.Ui.Shell;

/// <summary>The picture that explains one kind of challenge on its first shot.</summary>
[Serializable]
public sealed class ImageTutorInfo
{
    public string? tutorSprite;
    public ChallengeType challengeType;
}
