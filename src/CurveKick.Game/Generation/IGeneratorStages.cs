using CurveKick.Game.Gameplay;

namespace CurveKick.Game.Generation;

/// <summary>
/// What the composition needs to know about stages beyond their paths. The building half answers from
/// the templates it loads and the stages it built; until then the generator answers from its data.
/// </summary>
public interface IGeneratorStages
{
    /// <summary>The level now built starts with a special-event stage.</summary>
    bool IsCurrentLevelSpecialEvent { get; }

    /// <summary>The scenery type the template at <paramref name="path"/> carries.</summary>
    StageType GetTemplateStageType(string path);
}
