namespace CurveKick.Game.Gameplay;

/// <summary>What a <see cref="StagePiece"/> of a stage template becomes.</summary>
public enum StagePieceKind
{
    /// <summary>The striped ground plane the ball rolls on; its length is the stage's length.</summary>
    Ground,
    /// <summary>A goal from the goal kit.</summary>
    Goal,
    /// <summary>A coin from the coin kit, worth <see cref="StagePiece.value"/>.</summary>
    Coin,
    /// <summary>An obstacle from the kit named <see cref="StagePiece.kit"/>.</summary>
    Obstacle,
    /// <summary>A defender (the human template "templates/actors/defender").</summary>
    Defender,
    /// <summary>A goalkeeper (the template "templates/actors/goalkeeper") stepping <see cref="StagePiece.range"/> either side of his place.</summary>
    Goalkeeper,
    /// <summary>A goal carried by two humans, shuttling <see cref="StagePiece.range"/> either side of its place.</summary>
    MovingGoal,
    /// <summary>A target disc from the target kit; an aim-shoot stage's discs are hit in the template's order.</summary>
    Target,
    /// <summary>A human to knock down on a human-shoot stage (the defender template), with an arrow over it.</summary>
    MarkedHuman,
}
