using CurveKick.Engine.Storage;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Generation;

namespace CurveKick.Game.Tests.Generation;

/// <summary>
/// A live world with one generator on a fresh in-memory settings store (or a given one, to replay
/// across worlds), and a stand-in for what the building half tells the composition.
/// </summary>
internal sealed class GeneratorScene : GameTestWorld
{
    public GeneratorScene(GeneratorData data, int seed = 1, ISettingsStore? store = null) : base(seed, store)
    {
        Generator = Add<Generator>("Generator", data.Apply);
        Stages = new BuiltStages(Generator);
        Generator.StagesInfo = Stages;
    }

    public Generator Generator { get; }
    public BuiltStages Stages { get; }

    public List<string> Compose(int levelNumber, out LevelType type, bool canGenerateBonus = true) =>
        Generator.GenerateLevel(levelNumber, Generator.LastCompletedStageType, canGenerateBonus, out type);

    /// <summary>The building half's answers: the type a template carries (by its path here) and the current level's flag.</summary>
    internal sealed class BuiltStages(Generator generator) : IGeneratorStages
    {
        public bool IsCurrentLevelSpecialEvent { get; set; }
        public StageType GetTemplateStageType(string path) => generator.StageTypeByPath(path);
    }
}
