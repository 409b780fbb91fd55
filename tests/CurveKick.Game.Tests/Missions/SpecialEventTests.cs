/*
 * Checks on which moments the special event counts as running and how its data file is validated.
 * Two tests put a MissionManager on an object in a bare World and read the event back through it,
 * one with dates and a clock of its own, one with the shipped data. The third bypasses the
 * manager: it breaks one field of a valid JSON file and expects SpecialEventData.Load to throw.
 * Dates and clock have to be set before the manager's object becomes active.
 */
using System.Text.Json.Nodes;
using CurveKick.Game.Missions;

namespace CurveKick.Game.Tests.Missions;

public class SpecialEventTests
{
    private static SpecialEventData Event(int beginMonth, int beginDay, int endMonth, int endDay) => new()
    {
        enableSpecialPrize = true,
        beginCustomDateForSpecialPrize = new CustomDate { year = 2027, month = beginMonth, day = beginDay },
        endCustomDateForSpecialPrize = new CustomDate { year = 2027, month = endMonth, day = endDay },
    };

    [Theory]
    [InlineData("2027-10-24T23:59:59", false)]
    [InlineData("2027-10-25T00:00:00", true)]   // the first day from midnight
    [InlineData("2027-10-30T12:00:00", true)]
    [InlineData("2027-11-03T23:59:00", true)]   // the last day until 23:59
    [InlineData("2027-11-03T23:59:30", false)]
    [InlineData("2028-10-30T12:00:00", false)]  // the event is dated, not yearly
    public void The_special_event_runs_from_its_first_day_to_its_last(string now, bool running)
    {
        using var world = new World(new WorldOptions { RethrowExceptions = true, Seed = 1 });
        var go = new GameObject(world, "Missions", world.Scenes.Create("test"));
        // The object stays inactive until the event data and the clock are set, so the manager
        // starts up with both in place.
        go.SetActive(false);
        var manager = go.AddComponent<MissionManager>();
        Event(10, 25, 11, 3).Apply(manager);
        // Invariant culture keeps the parsed date the same on every machine; the captured value
        // never moves, so the answer depends on the row alone.
        var clock = DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture);
        manager.Clock = () => clock;
        go.SetActive(true);

        Assert.Same(manager, MissionManager.Instance);
        Assert.Equal(running, MissionManager.Instance!.IsSpecialEventAvailable);

        // Destroying the object must also clear MissionManager.Instance, which the assertion after
        // it checks.
        world.DestroyImmediate(go);
        Assert.Null(MissionManager.Instance);
    }

    [Fact]
    public void Without_data_set_in_the_editor_the_manager_reads_the_shipped_event()
    {
        using var world = new World(new WorldOptions { RethrowExceptions = true });
        var manager = new GameObject(world, "Missions", world.Scenes.Create("test")).AddComponent<MissionManager>();
        var shipped = SpecialEventData.Load(world);

        Assert.Equal(shipped.beginCustomDateForSpecialPrize.ToDateTime(false), manager.BeginDateForSpecialPrize);
        Assert.Equal(shipped.endCustomDateForSpecialPrize.ToDateTime(true), manager.EndDateForSpecialPrize);
        Assert.True(manager.BeginDateForSpecialPrize < manager.EndDateForSpecialPrize);
    }

    [Theory]
    [InlineData("beginCustomDateForSpecialPrize.month", "13", "'beginCustomDateForSpecialPrize' is 2027-13-25, not a day")]
    [InlineData("endCustomDateForSpecialPrize.day", "31", "'endCustomDateForSpecialPrize' is 2027-11-31, not a day")]
    [InlineData("endCustomDateForSpecialPrize.month", "9", "is before 'beginCustomDateForSpecialPrize'")]
    [InlineData("endCustomDateForSpecialPrize", "null", "'endCustomDateForSpecialPrize' is missing")]
    [InlineData("beginCustomDateForSpecialPrize.year", null, "year")]
    public void Broken_event_data_is_refused_with_the_field_named(string where, string? value, string expected)
    {
        var root = new JsonObject
        {
            ["enableSpecialPrize"] = true,
            ["beginCustomDateForSpecialPrize"] = new JsonObject { ["year"] = 2027, ["month"] = 10, ["day"] = 25 },
            ["endCustomDateForSpecialPrize"] = new JsonObject { ["year"] = 2027, ["month"] = 11, ["day"] = 3 },
        };
        // One name points at a top-level field, two at a field of a nested date:
        // "endCustomDateForSpecialPrize.day" with 31 turns November 3 into November 31, a day that
        // does not exist.
        var parts = where.Split('.');
        var parent = parts.Length == 2 ? root[parts[0]]!.AsObject() : root;
        // A C# null removes the key, while the text "null" parses to a JSON null and leaves the
        // key present without a value.
        if (value == null) parent.Remove(parts[^1]);
        else parent[parts[^1]] = JsonNode.Parse(value);
        var path = Path.Combine(Path.GetTempPath(), "curvekick-event-" + Guid.NewGuid() + ".json");
        File.WriteAllText(path, root.ToJsonString());
        try
        {
            var error = Assert.Throws<InvalidDataException>(() => SpecialEventData.Load(path));
            Assert.Contains(expected, error.Message);
            Assert.Contains(path, error.Message);
        }
        finally { File.Delete(path); }
    }
}
