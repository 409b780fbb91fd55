using CurveKick.Game.Platform;

namespace CurveKick.Game.Profile;

/// <summary>The stored selected skins; the only reader and writer of their keys. Not cached.</summary>
public static class PlayerSkinManager
{
    public const string CURRENT_SKIN = "current_skin";
    public const string DEFAULT_SKIN = "default_skin_id";
    /// <summary>Ids containing this text are default skins, owned without being stored.</summary>
    public const string DEFAULT_SKIN_PREFIX = "default";
    public const string CURRENT_BALL_SKIN = "current_ball_skin";
    public const string DEFAULT_BALL_SKIN = "default_ball_skin_id";

    public static string CurrentSkin
    {
        get => Settings.Store.GetString(CURRENT_SKIN, DEFAULT_SKIN);
        set => Settings.Store.SetString(CURRENT_SKIN, value);
    }

    public static string CurrentBallSkin
    {
        get => Settings.Store.GetString(CURRENT_BALL_SKIN, DEFAULT_BALL_SKIN);
        set => Settings.Store.SetString(CURRENT_BALL_SKIN, value);
    }
}
