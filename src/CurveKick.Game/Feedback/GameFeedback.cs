using CurveKick.Engine.Audio;
using CurveKick.Engine.Resources;

namespace CurveKick.Game.Feedback;

/// <summary>
/// Builds the game scene's sound and vibration feedback from its template ("feedback/feedback"): the
/// sound manager with its audio sources and sound list, the sound checker and the haptics. The game
/// can do without sound: when the template or a sound file it names cannot be loaded, the error is
/// logged and the same parts are built with an empty sound list, so the game plays on silently (each
/// sound then reports "ZVUK NE ZASECHEN") and the haptics still answer.
/// </summary>
public static class GameFeedback
{
    public const string TEMPLATE = "feedback/feedback";

    /// <summary>Instantiates the feedback under <paramref name="parent"/>; returns its sound manager.</summary>
    public static SoundManger Create(World world, Transform? parent = null)
    {
        GameObject template;
        try { template = world.Resources.Load<GameObject>(TEMPLATE); }
        catch (Exception e) when (e is ContentException or FileNotFoundException or InvalidDataException)
        {
            world.Log.Error($"Sound and haptics: {e.Message}; the game plays without sound.");
            return Silent(world, parent);
        }
        var copy = world.Instantiate(template, parent);
        return copy.GetComponent<SoundManger>()
               ?? throw new InvalidDataException($"The template '{TEMPLATE}' has no SoundManger on its root.");
    }

    private static SoundManger Silent(World world, Transform? parent)
    {
        var root = new GameObject(world, "Feedback");
        if (parent != null) root.Transform.SetParent(parent, false);
        root.SetActive(false);
        var sound = root.AddComponent<SoundManger>();
        sound.audioSource1 = Source(root, "Channel 1");
        sound.audioSource2 = Source(root, "Channel 2");
        sound.audioSourceButton = Source(root, "Buttons");
        root.AddComponent<SoundChecker>();
        root.AddComponent<Taptics>();
        root.SetActive(true);
        return sound;
    }

    private static AudioSource Source(GameObject root, string name)
    {
        var go = new GameObject(root.World, name);
        go.Transform.SetParent(root.Transform, false);
        return go.AddComponent<AudioSource>();
    }
}
