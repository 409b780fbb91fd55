using CurveKick.Game.Gameplay;

namespace CurveKick.Game.Generation;

/// <summary>Complexity weights of one stage position of an infinity level.</summary>
public sealed class GenerationStageInfo
{
    public int easyStageWeight;
    public int mediumStageWeight;
    public int hardStageWeight;

    /// <summary>Draws a complexity from the running world's random source.</summary>
    public StageComplexityType GetLevelTypeByWeight() => GetLevelTypeByWeight(World.Current.Random);

    /// <summary>Draws a complexity with chances in proportion to the weights; a weight of 0 is never drawn.</summary>
    public StageComplexityType GetLevelTypeByWeight(GameRandom random)
    {
        int r = random.Range(0, easyStageWeight + mediumStageWeight + hardStageWeight);
        if (r < easyStageWeight) return StageComplexityType.Easy;
        if (r < easyStageWeight + mediumStageWeight) return StageComplexityType.Medium;
        return StageComplexityType.Hard;
    }
}
