namespace CurveKick.Game.Gameplay;

public enum CameraState
{
    None = 0,
    /// <summary>Travelling to the shot position.</summary>
    PrepareShot = 1,
    ShotFollow = 2,
    /// <summary>At the shot position, staying there.</summary>
    Follow = 3,
}
