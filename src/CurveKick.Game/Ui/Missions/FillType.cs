namespace CurveKick.Game.Ui.Missions;

/// <summary>How far a step of the prize road is filled.</summary>
public enum FillType
{
    None = 0,
    Half = 1,
    Full = 2,
}
