/*
 * Replays a recorded finger script against the full game scene and checks that the first level is
 * won and the second one built. Script turns the text file into timed events; the loop feeds each
 * event to the input just before the tick that reaches its time. Event handlers collect finished
 * stages and levels for the assertions after the loop.
 */
using System.Globalization;
using System.Numerics;
using CurveKick.Engine.Resources;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Profile;

namespace CurveKick.Game.Tests.Levels;

/// <summary>The game scene as the window builds it, played by the first-level script's finger.</summary>
public class PlaythroughTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void The_first_level_plays_through_its_stages_and_the_next_level_starts()
    {
        var events = Script(Path.Combine(ContentPaths.DefaultRoot, "levels", "scripts", "first_level.txt"));
        using var game = new GameSceneWorld();
        var (world, manager) = (game.World, game.Manager);
        var stagesDone = new List<int>();
        var completed = new List<(LevelType, int)>();
        Level.OnStageCompleted += stagesDone.Add;
        manager.Level!.OnLevelComplete += (type, coins) => completed.Add((type, coins));
        // Copied now, because the manager's stages belong to the next level by the time these are
        // checked.
        var firstLevel = manager.Stages.ToArray();
        int next = 0;
        // Script positions are in pixels of a 540-wide screen; on a 1080-wide one, x 270 becomes
        // 540.
        float scale = world.App.ScreenWidth / 540f;
        for (int frame = 0; frame < 15 * 60; frame++)
        {
            // This is the time the coming tick will reach; the small margin below absorbs float
            // rounding that could delay an event by a frame.
            float now = (float)world.Time.UnscaledTime + Frame;
            while (next < events.Count && events[next].Time <= now + 1e-4f)
            {
                var (_, kind, at) = events[next++];
                var p = at * scale;
                if (kind == "down") world.Input.PointerDown(0, p);
                else if (kind == "move") world.Input.PointerMove(0, p);
                else world.Input.PointerUp(0, p);
            }
            world.Tick(Frame);
        }

        Assert.Equal(new[] { 0, 1 }, stagesDone);
        Assert.Equal(LevelType.Game, Assert.Single(completed).Item1);
        Assert.Equal(1, StatisticsManager.Instance.LastCompletedLevel);
        // The end screen's stand-in paid the coins and the generator's second level was built.
        Assert.Equal(completed[0].Item2, StatisticsManager.Instance.UserProfileModel.GetWallet<CoinCurrency>()!.Amount);
        Assert.All(firstLevel, s => Assert.True(s.IsDestroyed));
        Assert.Equal("templates/stages/field/first_03.t.json", manager.StagePaths[0]);
        Assert.False(manager.IsFallbackLevel);
        Assert.True(manager.Level.IsShotAvailable);
    }

    /// <summary>
    /// Reads lines of time, kind, x and y, such as "0.5 down 270 600", in file order, which must be
    /// time order. Blank lines and # comments are skipped.
    /// </summary>
    private static List<(float Time, string Kind, Vector2 At)> Script(string path)
    {
        var events = new List<(float, string, Vector2)>();
        foreach (var raw in File.ReadLines(path))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var p = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            float F(int i) => float.Parse(p[i], CultureInfo.InvariantCulture);
            events.Add((F(0), p[1], new Vector2(F(2), F(3))));
        }
        return events;
    }
}
