namespace CurveKick.Game.Ui.Shell;

/// <summary>What an end screen is shown with: the level's coins, and the advert's multiplier on the bonus end screen.</summary>
public sealed class EndScreenInfo
{
    public int coinsCount;
    /// <summary>5 after a bonus level, 3 after a special-event level; 0 elsewhere.</summary>
    public int coinMultiplier;
}
