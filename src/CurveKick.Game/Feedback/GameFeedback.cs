namespace CurveKick.Game.Feedback;

/// <summary>
/// Builds the game scene's sound and vibration feedback from its template ("feedback/feedback"): the
/// sound manager with its audio sources and sound list, the sound checker and the haptics.
/// </summary>
public static class GameFeedback
{
    public const string TEMPLATE = "feedback/feedback";

    /// <summary>Instantiates the feedback under <paramref name="parent"/>; returns its sound manager.</summary>
    public static SoundManger Create(World world, Transform? parent = null)
    {
        var copy = world.Instantiate(world.Resources.Load<GameObject>(TEMPLATE), parent);
        return copy.GetComponent<SoundManger>()
               ?? throw new InvalidDataException($"The template '{TEMPLATE}' has no SoundManger on its root.");
    }
}
