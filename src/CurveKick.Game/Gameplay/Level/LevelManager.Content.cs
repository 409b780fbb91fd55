namespace CurveKick.Game.Gameplay;

/// <summary>The content asset the level manager hands to the rest of the game.</summary>
public partial class LevelManager
{
    /// <summary>Set in the level manager's template; the bundled content asset when left empty.</summary>
    public Conten? content;

    public Conten Content => content is { IsDestroyed: false } c ? c : content = Conten.Default(World);
}
