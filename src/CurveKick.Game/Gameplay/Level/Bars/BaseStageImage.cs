namespace CurveKick.Game.Gameplay;

/// <summary>One mark of a level progress bar: empty, half full (the stage being played) or full.</summary>
public abstract class BaseStageImage : Component
{
    public abstract void Fill();
    public abstract void HalfFill();
    public abstract void Reset();
}
