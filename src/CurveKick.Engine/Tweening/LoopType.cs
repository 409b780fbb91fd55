namespace CurveKick.Engine.Tweening;

/// <summary>How a looping tween starts its next cycle.</summary>
public enum LoopType
{
    /// <summary>Every cycle runs from the start to the end again.</summary>
    Restart = 0,
    /// <summary>Cycles alternate forwards and backwards.</summary>
    Yoyo = 1,
}
