using CurveKick.Game.Gameplay;

namespace CurveKick.Game.WorldMap;

/// <summary>A piece of ground that joins a stretch of <see cref="from"/> stages to a following stretch of <see cref="to"/> (or, turned round, the other way).</summary>
[Serializable]
public sealed class IntermediateStageInfo
{
    public MeshRenderer? meshFilterPrefab;
    public StageType from;
    public StageType to;
}
