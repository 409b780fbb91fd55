using CurveKick.Game.Gameplay;

namespace CurveKick.Game.Generation;

/// <summary>The scenery piece placed after the last stage of a level of one type and event flag.</summary>
public sealed class LastStageBytType
{
    public StageType type;
    public bool isForSpecialEventStage;
    /// <summary>Content path of the piece's template ("templates/pieces/field/end").</summary>
    public string lastPiece = "";
}
