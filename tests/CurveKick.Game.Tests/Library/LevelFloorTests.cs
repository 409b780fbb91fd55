using CurveKick.Game.Gameplay;
using CurveKick.Game.Generation;
using CurveKick.Solver.Library;

namespace CurveKick.Game.Tests.Library;

/// <summary>
/// Every level a person meets can be completed on the first try often enough: the product of its
/// stages' recorded hand figures meets the floor of its level number (50 % for levels 1–10, 25 % to
/// level 100, 15 % beyond, never below 10 %).
/// </summary>
public class LevelFloorTests
{
    private static readonly Lazy<(DifficultyReport Report, GeneratorData Data)> Shipped = new(() =>
    {
        using var world = new World();
        return (DifficultyReport.Load(world.Resources.ContentRoot), GeneratorData.Load(world));
    });

    private static float? Hand(string path) => Shipped.Value.Report.EntryOf(path) is { winnable: true } e ? e.hand : null;

    [Theory]
    [InlineData(0, 40)]
    [InlineData(95, 15)]
    [InlineData(5000, 15)]
    public void The_levels_a_player_meets_meet_their_floor(int from, int count)
    {
        var met = LevelOdds.Meet(from, count);
        Assert.Equal(count, met.Count(m => m.Type == LevelType.Game));
        foreach (var level in met)
        {
            if (level.Type == LevelType.Bonus) continue; // cannot be lost
            float p = LevelOdds.FirstTry(level.Paths, Hand);
            Assert.True(p >= LevelOdds.FloorOf(level.Level) && p >= LevelOdds.ABSOLUTE_FLOOR,
                $"level {level.Level} ({string.Join(", ", level.Paths)}): first try {p:P1}, floor {LevelOdds.FloorOf(level.Level):P0}");
        }
    }

    [Fact]
    public void The_worst_level_any_band_can_draw_and_every_special_level_meet_their_floor()
    {
        var data = Shipped.Value.Data;
        foreach (var (band, type, p, paths) in LevelOdds.WorstDraws(data, Hand))
        {
            int lowest = Math.Max(band.fromNumber, data.pregeneratedStages.Count) + 1;
            Assert.True(p >= LevelOdds.FloorOf(lowest), $"levels {lowest}-{band.toNumber} ({type}) can draw {string.Join(", ", paths)}: first try {p:P1}");
        }
        // The event's levels come in turn, the first as early as level 6, the others from level 12.
        for (int k = 0; k < data.specialEventPregeneratedStages.Count; k++)
        {
            var paths = data.specialEventPregeneratedStages[k].levelPaths;
            float p = LevelOdds.FirstTry(paths, Hand);
            Assert.True(p >= LevelOdds.FloorOf((data.levelsCountInSpecialEvent + 1) * (k + 1)), $"special level {k + 1}: first try {p:P1}");
        }
    }

    [Theory]
    [InlineData(1, 0.5f)]
    [InlineData(10, 0.5f)]
    [InlineData(11, 0.25f)]
    [InlineData(100, 0.25f)]
    [InlineData(101, 0.15f)]
    [InlineData(100_000, 0.15f)]
    public void The_floor_loosens_with_the_level_number(int level, float floor) => Assert.Equal(floor, LevelOdds.FloorOf(level));
}
