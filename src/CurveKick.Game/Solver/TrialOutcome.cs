namespace CurveKick.Game.Solver;

/// <summary>How one simulated shot ended.</summary>
public enum TrialOutcome
{
    /// <summary>A goal of the stage counted the ball.</summary>
    Goal,
    /// <summary>The ball came to rest.</summary>
    Stopped,
    /// <summary>The ball fell below the field or left it sideways.</summary>
    OutOfPlay,
    /// <summary>The ball was still in play when the five-second check came.</summary>
    TimedOut,
    /// <summary>The ball can no longer reach a goal: past the goals, or too slow to get to one.</summary>
    Hopeless,
}
