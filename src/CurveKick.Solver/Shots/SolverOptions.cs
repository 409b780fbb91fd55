using CurveKick.Game.Gameplay;

namespace CurveKick.Solver;

/// <summary>What the shot solver searches and how it referees a shot.</summary>
public sealed record SolverOptions
{
    /// <summary>Drags across the screen, from full left to full right (odd counts include the straight drag).</summary>
    public int Columns { get; init; } = 15;
    /// <summary>Drag lengths along the screen's height, from none to the full length.</summary>
    public int Rows { get; init; } = 9;
    /// <summary>Worker threads, each with its own world; all cores when 0.</summary>
    public int Threads { get; init; }
    /// <summary>Content folder; the bundled one when null.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>The shot input's drag limits and curve mapping.</summary>
    public ShotTuning? Shot { get; init; }

    /// <summary>The ball is out of play below this height or outside [MinX, MaxX]: the level's borders.</summary>
    public float MinY { get; init; } = -2f;
    public float MinX { get; init; } = -14f;
    public float MaxX { get; init; } = 14f;
    /// <summary>Seconds after the kick before a ball still in play counts as lost.</summary>
    public float CheckSeconds { get; init; } = Level.BALL_CHECK_DELAY;
    /// <summary>Seconds the stage runs before the kick of the grid's trials, so that its actors have settled into their idle poses.</summary>
    public float SettleSeconds { get; init; } = 0.2f;
    /// <summary>
    /// Kick times tried for the candidates of the winning drag: the keeper and moving goals are
    /// elsewhere at each, so the drag reported scores whenever the player shoots.
    /// </summary>
    public int Phases { get; init; } = 8;
    /// <summary>Seconds between two kick times of the candidates.</summary>
    public float PhaseStep { get; init; } = 0.37f;
    /// <summary>How many of the surest winning drags are tried at every kick time.</summary>
    public int Candidates { get; init; } = 20;

    /// <summary>
    /// What the shot must win on a challenge stage. Aim-shoot: the index of the disc to hit (the first
    /// when null); the discs before it count as hit and are hidden, as they are when the ball comes
    /// back for the next shot. Human-shoot: the index of the marked human to knock down (any of them
    /// when null); the ones before it count as down and are taken off the field.
    /// </summary>
    public int? TargetIndex { get; init; }

    /// <summary>Builds the stage (a ready, detached prototype) in a worker's world; when null the template at the solved path is used.</summary>
    public Func<World, GameObject>? StagePrototype { get; init; }

    /// <summary>Builds the ball template (a detached prototype) in a worker's world.</summary>
    public Func<World, Ball>? BallTemplate { get; init; }
}
