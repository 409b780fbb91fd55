using CurveKick.Game.Gameplay;

namespace CurveKick.Game.Generation;

/// <summary>Stage template paths of one scenery type.</summary>
public sealed class StagesPathsByType
{
    public required StageType type;
    public List<string> paths = new();
}
