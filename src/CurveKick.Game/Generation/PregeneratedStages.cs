namespace CurveKick.Game.Generation;

/// <summary>One designer-made level: its stage template paths in play order.</summary>
public sealed class PregeneratedStages
{
    public required List<string> levelPaths;
}
