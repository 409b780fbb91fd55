using CurveKick.Game.Gameplay;

namespace CurveKick.Solver;

/// <summary>What the shot solver searches, how it referees a shot and how it models a player's hand.</summary>
public sealed record SolverOptions
{
    /// <summary>Drags across the screen, from full left to full right (odd counts include the straight drag).</summary>
    public int Columns { get; init; } = 11;
    /// <summary>Drag lengths along the screen's height, from none to the full length.</summary>
    public int Rows { get; init; } = 7;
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

    /// <summary>
    /// Stage age, in seconds, of the first kick: no player kicks sooner, since the shot waits for the
    /// camera and the footballer's run-up takes its time.
    /// </summary>
    public float SettleSeconds { get; init; } = 1f;
    /// <summary>
    /// Kick times of the grid, <see cref="PhaseStep"/> apart from the first, on a stage whose movers
    /// (the keeper, shuttles, circles, moving goals) make the moment matter; a still stage is kicked
    /// as often at the first kick time, each with its own draw of the humans' dances.
    /// </summary>
    public int Phases { get; init; } = 8;
    /// <summary>Seconds between two kick times.</summary>
    public float PhaseStep { get; init; } = 0.83f;
    /// <summary>How many of the best aims of the grid the hand model tries.</summary>
    public int Candidates { get; init; } = 6;

    /// <summary>The player's hand: how far a drag and a kick stray from what was meant.</summary>
    public HandModel Hand { get; init; } = new();

    /// <summary>Seconds of one frame; the game draws at 60 frames a second.</summary>
    public float FrameSeconds { get; init; } = 1f / 60f;
    /// <summary>World z at which the stage stands in its level (the stages before it lie behind).</summary>
    public float StageZ { get; init; }
    /// <summary>The level's merged ground under the stage: its layer, thickness and surface.</summary>
    public int GroundLayer { get; init; } = 8;
    public float GroundThickness { get; init; } = 1f;
    public float GroundFriction { get; init; } = 0.8f;
    public float GroundBounciness { get; init; } = 0.3f;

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

    /// <summary>The stage age, in physics steps, of a kick <paramref name="seconds"/> after the stage was built.</summary>
    public static int StepsOf(float seconds) => (int)MathF.Round(seconds / GameTime.DefaultFixedDeltaTime);
}

/// <summary>
/// A person's hand on the drag: each drag strays from the meant one by a normal spread across and
/// along the picture (fractions of its width and height), and on a stage whose movers make the
/// moment matter the kick comes anywhere within <see cref="KickWindow"/> seconds of the meant moment.
/// </summary>
public sealed record HandModel
{
    public float SigmaX { get; init; } = 0.04f;
    public float SigmaY { get; init; } = 0.03f;
    public float KickWindow { get; init; } = 0.25f;
    /// <summary>Shots played around each candidate aim to choose the best one.</summary>
    public int ChoiceShots { get; init; } = 24;
    /// <summary>Fresh shots played around the chosen aim for the figure itself.</summary>
    public int Shots { get; init; } = 96;
    /// <summary>Exact kicks of each candidate's own drag at its own moment, each with its own draw of the humans' dances: how sure it is.</summary>
    public int Checks { get; init; } = 24;
}
