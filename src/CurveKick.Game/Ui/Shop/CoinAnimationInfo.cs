using System.Numerics;
using CurveKick.Engine.Ui;
using CurveKick.Game.Actors;

namespace CurveKick.Game.Ui.Shop;

/// <summary>How a coin reward flies into the coin bar: how many coins, from where, on what path, with what waits.</summary>
[Serializable]
public sealed class CoinAnimationInfo
{
    public int animationsCoinsCount = 5;
    /// <summary>Where the coins pop out (a widget of the screen or popup paying the reward).</summary>
    public RectTransform? coinTransform;
    /// <summary>Range of the sideways offset of the flight curve's middle point (canvas units).</summary>
    public Vector2 minBezieOffset = new(-250f, -150f);
    public Vector2 maxBezieOffset = new(250f, 150f);
    public AnimationInfo moveAnimationInfo = new() { duration = 0.6f };
    public AnimationInfo startMoveAnimationInfo = new() { duration = 0.25f };
    /// <summary>Wait after the last coin landed before the payer goes on.</summary>
    public float delayAfterAnimation = 0.3f;
    /// <summary>Wait between the pop-out and the flight.</summary>
    public float delayForStartFly = 0.4f;
}
