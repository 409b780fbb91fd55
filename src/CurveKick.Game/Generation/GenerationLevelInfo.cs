using CurveKick.Game.Gameplay;

namespace CurveKick.Game.Generation;

/// <summary>
/// A band of level numbers [<see cref="fromNumber"/>, <see cref="toNumber"/>) for infinity levels: the
/// scenery types it cycles through and the complexity weights of each stage position.
/// </summary>
public sealed class GenerationLevelInfo
{
    public required int fromNumber;
    public required int toNumber;
    /// <summary>Consecutive levels that keep one scenery type before the next type follows.</summary>
    public int changeTypeLevelsCount = 4;
    public required List<StageType> stagesTypes;
    /// <summary>One entry per stage; the count is the number of stages of every level of the band.</summary>
    public required List<GenerationStageInfo> generationLevelInfos;
}
