namespace CurveKick.Game.Gameplay;

/// <summary>Names of the effects the stage's kits refer to: presets in content/effects.</summary>
public static class EffectNames
{
    public const string GOAL_CONFETTI = "goal_confetti";
    public const string GOAL_BIG = "goal_celebration";
    public const string POST_HIT = "post_hit_sparks";
    public const string COIN_PICKUP = "coin_pickup_sparkle";
    public const string COIN_IDLE = "coin_idle_glitter";
    public const string KEY_COLLECT = "key_collect";
    public const string KEY_IDLE = "key_idle_glow";
}
