/*
 * Builds challenge levels through a BuildingWorld, choosing them by the index stored in the level
 * manager. An index outside the list, on either side, must log an error and fall back to the first
 * challenge, while an empty list builds nothing.
 */
using CurveKick.Game.Gameplay;
using CurveKick.Game.Generation;
using static CurveKick.Game.Tests.Building.BuildingContent;

namespace CurveKick.Game.Tests.Building;

public class ChallengeBuildingTests
{
    [Theory]
    [InlineData(0, "challenge/one", false)]
    [InlineData(1, "challenge/two challenge/one", false)]
    [InlineData(2, "challenge/one", true)]   // past the end of the list
    [InlineData(-3, "challenge/one", true)]  // a broken stored value
    public void The_challenge_at_the_stored_index_is_built_and_an_index_past_the_list_builds_the_first(int index, string names, bool error)
    {
        using var w = new BuildingWorld();
        w.LevelManager.LastCompletedChallenge = index;
        w.Generator.ResetGenerator();

        var stages = w.Generator.GenerateAndInstantiateChallenge();

        // Order counts: index 1 must give challenge/two before challenge/one.
        Assert.Equal(names.Split(' ').Select(P), w.BuiltPaths());
        Assert.Same(w.Generator.Stages, stages);
        Assert.Equal(error, w.World.Log.Contains(Generator.CHALLENGE_INDEX_ERROR));
        Assert.NotNull(w.Generator.GroundRenderer.Mesh);
        // No preload, no key, nothing stored.
        Assert.Equal(-1, w.Generator.NextLevelNumber);
        Assert.All(stages, s => Assert.Null(s.CurrentGameKey));
        // Level and stage 0 stand for the first slot that an ordinary level would store.
        Assert.False(w.Store.HasKey(Generator.StageKey(0, 0)));
    }

    [Fact]
    public void Without_challenge_levels_nothing_is_built()
    {
        // The edit runs before the data is validated, so this also needs an empty challenge list
        // to pass validation.
        using var w = new BuildingWorld(d => d.challengeStages.Clear());
        Assert.Empty(w.Generator.GenerateAndInstantiateChallenge());
        Assert.True(w.World.Log.Contains(Generator.CHALLENGE_INDEX_ERROR));
    }
}
