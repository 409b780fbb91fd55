using CurveKick.Engine.Resources;

namespace CurveKick.Game.Actors;

/// <summary>
/// Puts the announcers' canvas ("ui/announcers/announcers": the goal captions and the speech
/// bubbles' layer) into the game scene. It is built after the camera, so the bubbles follow the
/// camera's moves in the same frame. The game can do without it: a template that cannot be loaded
/// is logged and the game plays on without captions and bubbles.
/// </summary>
public static class GameAnnouncers
{
    public const string TEMPLATE = "ui/announcers/announcers";

    public static AnnouncerController? Create(World world, Scene? scene = null)
    {
        GameObject template;
        try { template = world.Resources.Load<GameObject>(TEMPLATE); }
        catch (Exception e) when (e is ContentException or FileNotFoundException or InvalidDataException)
        {
            world.Log.Error($"Announcers: {e.Message}; the game plays without goal captions and speech bubbles.");
            return null;
        }
        using var _ = world.Enter();
        var copy = world.Instantiate(template);
        if (scene != null) copy.MoveToScene(scene);
        return copy.GetComponent<AnnouncerController>();
    }
}
