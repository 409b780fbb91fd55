using CurveKick.Engine.Storage;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Generation;
using CurveKick.Game.Missions;
using CurveKick.Game.Platform;

namespace CurveKick.Game.Tests.Generation;

/// <summary>
/// A live world with one generator on a fresh in-memory settings store (or a given one, to replay
/// across worlds), and a stand-in for what the building half tells the composition.
/// </summary>
internal sealed class GeneratorScene : IDisposable
{
    public GeneratorScene(GeneratorData data, int seed = 1, MemorySettingsStore? store = null)
    {
        Store = store ?? new MemorySettingsStore();
        Settings.Store = Store;
        World = new World(new WorldOptions { RethrowExceptions = true, Seed = seed });
        Scene = World.Scenes.Create("test");
        Generator = Add<Generator>("Generator", data.Apply);
        Stages = new BuiltStages(Generator);
        Generator.StagesInfo = Stages;
    }

    public World World { get; }
    public Scene Scene { get; }
    public MemorySettingsStore Store { get; }
    public Generator Generator { get; }
    public BuiltStages Stages { get; }

    public T Add<T>(string name, Action<T>? setup = null) where T : Component, new()
    {
        var go = new GameObject(World, name, Scene);
        go.SetActive(false);
        var component = go.AddComponent<T>();
        setup?.Invoke(component);
        go.SetActive(true);
        return component;
    }

    /// <summary>A mission manager whose special event runs (or not) at the moment its clock shows.</summary>
    public MissionManager AddMissionManager(bool eventRunning)
    {
        var data = new SpecialEventData
        {
            enableSpecialPrize = true,
            beginCustomDateForSpecialPrize = new CustomDate { year = 2027, month = 10, day = 25 },
            endCustomDateForSpecialPrize = new CustomDate { year = 2027, month = 11, day = 3 },
        };
        return Add<MissionManager>("Missions", m =>
        {
            data.Apply(m);
            m.Clock = () => eventRunning ? new DateTime(2027, 10, 30, 12, 0, 0) : new DateTime(2027, 12, 1);
        });
    }

    public List<string> Compose(int levelNumber, out LevelType type, bool canGenerateBonus = true) =>
        Generator.GenerateLevel(levelNumber, Generator.LastCompletedStageType, canGenerateBonus, out type);

    public void Dispose()
    {
        World.Dispose();
        Settings.Store = new MemorySettingsStore();
    }

    /// <summary>The building half's answers: the type a template carries (by its path here) and the current level's flag.</summary>
    internal sealed class BuiltStages(Generator generator) : IGeneratorStages
    {
        public bool IsCurrentLevelSpecialEvent { get; set; }
        public StageType GetTemplateStageType(string path) => generator.StageTypeByPath(path);
    }
}
