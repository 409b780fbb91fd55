using System.Numerics;
using CurveKick.Game.Gameplay;
using CurveKick.Solver;

namespace CurveKick.Game.Tests.Challenge;

/// <summary>
/// The library's aim and human challenges in the real game scene: started as the menu starts them and
/// played with the solver's drags, one shot per disc or marked human, until the level completes.
/// </summary>
public class GeneratedChallengeTests
{
    private const float Frame = 1f / 60f;

    [Theory]
    [InlineData(1, "templates/stages/challenge/aim_01.t.json")]
    [InlineData(4, "templates/stages/challenge/aim_02.t.json")]
    public void An_aim_challenge_is_completed_by_hitting_every_disc_in_turn(int challenge, string path)
    {
        // Every disc can be hit from the ball's spot once the ones before it are gone.
        var drags = SolveEach<AimShootChallenge>(path, s => s.targetList.Count);
        using var w = new GameSceneWorld();
        var completed = Start(w, challenge, path);
        var stage = Assert.IsType<AimShootChallenge>(w.Manager.Stages[0]);
        Assert.True(stage.TargetsCount >= 3);

        while (stage.CurrentTargetsCount > 0)
        {
            int current = stage.TargetsCount - stage.CurrentTargetsCount;
            WaitForShot(w);
            Assert.True(stage.targetList[current].meshRenderer!.Enabled, $"disc {current} is shown; {string.Join(",", stage.targetList.Select(t => t.meshRenderer!.Enabled))} {stage.CurrentTargetsCount} end {stage.IsStageEnd}");
            Shoot(w.World, drags[current]);
            PlayUntil(w, () => completed() || w.Manager.Level!.IsShotAvailable || stage.IsStageEnd);
            Assert.True(stage.CurrentTargetsCount < stage.TargetsCount - current, $"the drag for disc {current} hit it");
        }
        PlayUntil(w, completed);
        Assert.Equal(1f, stage.StageProgress);
        Assert.Equal(challenge + 1, w.Manager.LastCompletedChallenge);
    }

    [Theory]
    [InlineData(2, "templates/stages/challenge/human_01.t.json")]
    [InlineData(5, "templates/stages/challenge/human_02.t.json")]
    public void A_human_challenge_is_completed_by_knocking_every_marked_human_down_within_its_shots(int challenge, string path)
    {
        using var w = new GameSceneWorld();
        var completed = Start(w, challenge, path);
        long built = w.World.Time.FixedStepCount;
        var stage = Assert.IsType<HumanShootChallenge>(w.Manager.Stages[0]);
        Assert.True(stage.HumansCount >= 3);
        Assert.True(stage.ShotCount >= stage.HumansCount);
        // An arrow hangs over every marked human, above its head.
        Assert.Equal(stage.HumansCount, stage.Arrows.Count);
        for (int i = 0; i < stage.HumansCount; i++)
        {
            Assert.Same(stage.humanList[i].Transform, stage.Arrows[i].Transform.Parent);
            Assert.True(stage.Arrows[i].Transform.Position.Y > 2f);
        }

        // Each shot takes the drag the solver finds for the first human still standing when the stage
        // is as old as it will be at this kick (the humans' dances change with the stage's age, so a
        // drag solved for an earlier moment may miss now); the stage allows one miss.
        while (stage.CurrentHumansCount > 0)
        {
            Assert.True(stage.ShotCount > 0, $"no shots left with {stage.CurrentHumansCount} humans standing");
            int aim = 0;
            while (stage.humanList[aim].IsRagdollEnabled) aim++;
            WaitForShot(w);
            long kickAge = w.World.Time.FixedStepCount - built + RunUpSteps;
            Shoot(w.World, Solve(path, aim, kickAge));
            PlayUntil(w, () => completed() || w.Manager.Level!.IsShotAvailable || stage.IsStageEnd);
        }
        for (int i = 0; i < stage.HumansCount; i++) Assert.False(stage.Arrows[i].GameObject.ActiveSelf);
        PlayUntil(w, completed);
        Assert.Equal(challenge + 1, w.Manager.LastCompletedChallenge);
    }

    /// <summary>Starts challenge <paramref name="challenge"/>; the returned check tells when the level has completed.</summary>
    private static Func<bool> Start(GameSceneWorld w, int challenge, string path)
    {
        w.Manager.SetDebugChallengeNumber(challenge);
        Assert.True(w.Manager.StartChallenge());
        Assert.Equal([path], w.Manager.StagePaths);
        bool done = false;
        w.Manager.Level!.OnLevelComplete += (_, _) => done = true;
        return () => done;
    }

    /// <summary>Physics steps from the finger's press to the foot meeting the ball (the footballer's run-up).</summary>
    private const int RunUpSteps = 45;

    /// <summary>The solver's drag for marked human <paramref name="target"/>, kicked when the stage is <paramref name="kickAge"/> steps old.</summary>
    private static Vector2 Solve(string path, int target, long kickAge)
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        var options = GameSolverOptions.Create(world) with
        {
            Columns = 11, Rows = 7, Phases = 1, Candidates = 4, SettleSeconds = kickAge * world.Time.FixedDeltaTime,
            Hand = new HandModel { ChoiceShots = 0, Checks = 6, Shots = 0 },
        };
        return ShotSolver.Solve(path, options with { TargetIndex = target }).Drag
            ?? throw new Xunit.Sdk.XunitException($"{path}: no drag wins target {target} at stage age {kickAge}");
    }

    /// <summary>The solver's drag for each disc or marked human of the stage.</summary>
    private static Vector2[] SolveEach<T>(string path, Func<T, int> count) where T : Stage
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        // Each drag is played at its own moment; a few exact kicks choose the surest of the best aims.
        var options = GameSolverOptions.Create(world) with { Columns = 11, Rows = 7, Phases = 2, Candidates = 4, Hand = new HandModel { ChoiceShots = 0, Checks = 6, Shots = 0 } };
        var drags = new Vector2[count(StageFactory.For(world).Prototype(path).GetComponent<T>()!)];
        for (int k = 0; k < drags.Length; k++)
            drags[k] = ShotSolver.Solve(path, options with { TargetIndex = k }).Drag
                ?? throw new Xunit.Sdk.XunitException($"{path}: no drag wins target {k}");
        return drags;
    }

    private static void WaitForShot(GameSceneWorld w)
    {
        w.World.RunFor(0.3f, Frame);
        PlayUntil(w, () => w.Manager.Level!.IsShotAvailable);
    }

    private static void PlayUntil(GameSceneWorld w, Func<bool> done)
    {
        // The ball must be on its way before readiness is looked for again.
        for (int i = 0; i < 30; i++) w.World.Tick(Frame);
        for (int i = 0; i < 60 * 12 && !done(); i++) w.World.Tick(Frame);
        Assert.True(done(), $"the game did not get there in time; ball {w.Manager.Level!.Ball?.Transform.Position} {w.Manager.Level!.Ball?.BallPhysics.CurrentBallState}");
    }

    /// <summary>A drag with the finger from the middle of the screen, as a player kicks.</summary>
    internal static void Shoot(World world, Vector2 drag)
    {
        var size = new Vector2(world.App.ScreenWidth, world.App.ScreenHeight);
        var start = new Vector2(0.5f, 0.5f) * size;
        world.Input.PointerDown(0, start - new Vector2(0f, 12f));
        world.Input.PointerMove(0, start);
        world.Tick(Frame);
        world.Input.PointerMove(0, start + drag * size);
        world.Tick(Frame);
        world.Input.PointerUp(0, start + drag * size);
        world.Tick(Frame);
    }
}
