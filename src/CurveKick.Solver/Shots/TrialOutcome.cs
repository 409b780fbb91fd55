namespace CurveKick.Solver;

/// <summary>How one simulated shot ended.</summary>
public enum TrialOutcome
{
    /// <summary>
    /// The shot won: a goal of the stage counted the ball, or, on the challenges that are not won by
    /// goals, the shot hit the disc to hit (aim-shoot) or knocked down a marked human (human-shoot).
    /// </summary>
    Goal,
    /// <summary>The ball came to rest.</summary>
    Stopped,
    /// <summary>The ball fell below the field or left it sideways.</summary>
    OutOfPlay,
    /// <summary>The ball was still in play when the five-second check came.</summary>
    TimedOut,
    /// <summary>The ball can no longer reach what wins: past it, or too slow to get to it.</summary>
    Hopeless,
}
