namespace CurveKick.Game.Gameplay;

/// <summary>Kind of the current level.</summary>
public enum LevelType
{
    None = 0,
    Game = 1,
    Bonus = 2,
    Challenge = 3,
}

/// <summary>Scenery of a stage.</summary>
public enum StageType
{
    Field = 0,
    Forest = 1,
    Beach = 2,
    City = 3,
    Winter = 4,
}

public enum StageComplexityType
{
    None = 0,
    Easy = 1,
    Medium = 2,
    Hard = 3,
}

public enum ChallengeType
{
    None = 0,
    UsualSequence = 1,
    HumanShoot = 2,
    AimShoot = 3,
}

/// <summary>The ball lying ready, following the shot curve, or free under rigid-body physics.</summary>
public enum BallState
{
    PrepareShot = 0,
    BeziePhysicsUpdate = 1,
    FreePhysics = 2,
}
