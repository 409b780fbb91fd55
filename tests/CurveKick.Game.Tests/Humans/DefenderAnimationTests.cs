using System.Numerics;
using CurveKick.Game.Actors;

namespace CurveKick.Game.Tests.Humans;

public class DefenderAnimationTests
{
    private static readonly string[] Dances = { "DanceArms", "DanceTwist", "DanceJump" };

    private static string State(Animator a) => a.IsInTransition ? a.GetNextStateInfo().Name : a.GetCurrentStateInfo().Name;

    public static TheoryData<float, Vector3, float, float> Blends => new()
    {
        // yaw, world velocity, expected "Forward", expected "Right"
        { 0f, new Vector3(0, 0, 2), 1f, 0f },
        { 0f, new Vector3(0, 0, -2), -1f, 0f },
        { 180f, new Vector3(2, 0, 0), 0f, -1f },   // facing -z, its right is -x
        { 180f, new Vector3(-2, 0, 0), 0f, 1f },
        { 0f, new Vector3(2, 0, 2), 1f, 1f },      // square-normalised: both full
        { 0f, new Vector3(2, 0, 1), 0.5f, 1f },
        // Turned sideways and moved along z only (no x movement at all) it still walks.
        { 90f, new Vector3(0, 0, 2), 0f, -1f },
        { 270f, new Vector3(0, 0, 2), 0f, 1f },
    };

    [Theory]
    [MemberData(nameof(Blends))]
    public void A_moved_defender_walks_with_its_displacement_in_its_own_frame(float yaw, Vector3 velocity, float forward, float right)
    {
        using var s = new HumanStage();
        var enemy = s.Defender(new Vector3(0, 0, 5), yaw);
        s.Run(0.5f);
        var animator = enemy.EnemyAnimation!.Animator!;
        Assert.True(enemy.EnemyAnimation.IsDance);

        enemy.GameObject.AddComponent<Mover>().Velocity = velocity;
        s.Run(0.5f);

        Assert.Equal(forward, animator.GetFloat(EnemyAnimation.FORWARD_VALUE), 3);
        Assert.Equal(right, animator.GetFloat(EnemyAnimation.RIGHT_VALUE), 3);
        Assert.False(enemy.EnemyAnimation.IsDance);
        Assert.Equal("Move", State(animator));
        // The walk plays at a rate set by the last physics step's displacement.
        Assert.Equal(45f * enemy.EnemyAnimation.LastDirection.Length(), animator.Speed, 3);
        Assert.True(animator.Speed > 0.5f);
    }

    [Fact]
    public void A_defender_that_stops_goes_back_to_idle_and_then_dances()
    {
        using var s = new HumanStage();
        var enemy = s.Defender(new Vector3(0, 0, 5));
        s.Run(0.3f);
        var mover = enemy.GameObject.AddComponent<Mover>();
        mover.Velocity = new Vector3(1.5f, 0, 0);
        s.Run(0.6f);
        var animator = enemy.EnemyAnimation!.Animator!;
        Assert.Equal("Move", State(animator));

        mover.Velocity = Vector3.Zero;
        // The first physics step without movement: blend values to zero, "Idle" set at once.
        double stopped = s.World.Time.FixedTime;
        while (!enemy.EnemyAnimation.IsDance) s.World.Tick(HumanStage.Frame);
        Assert.Equal(0f, animator.GetFloat(EnemyAnimation.FORWARD_VALUE));
        Assert.Equal(0f, animator.GetFloat(EnemyAnimation.RIGHT_VALUE));
        Assert.True(s.World.Time.FixedTime - stopped <= 0.05f);
        Assert.True(animator.IsTriggerSet(EnemyAnimation.IDLE) || State(animator) == "Idle");
        Assert.Equal(1f, animator.Speed);

        s.Run(0.1f);
        Assert.Equal("Idle", State(animator));
        s.Run(0.2f);
        Assert.Contains(State(animator), Dances);
    }

    [Fact]
    public void A_standing_defender_loops_idle_then_a_dance_drawn_by_chance_at_the_end_of_every_dance()
    {
        using var s = new HumanStage();
        var enemy = s.Defender(new Vector3(0, 0, 5));
        s.World.Run(1);
        var animator = enemy.EnemyAnimation!.Animator!;

        // Frame by frame: when each dance starts, its chance, and when its end event fires.
        var starts = new List<(float Time, string Dance, float Chance)>();
        var ends = new List<float>();
        enemy.CurrentHumanInfo!.enemyAnimationEvent!.OnIdleDanceEnded += () => ends.Add((float)s.World.Time.Time);
        string last = State(animator);
        while (s.World.Time.Time < 9f)
        {
            s.World.Tick(HumanStage.Frame);
            string now = State(animator);
            if (now != last && Array.IndexOf(Dances, now) >= 0) starts.Add(((float)s.World.Time.Time, now, animator.GetFloat(EnemyAnimation.DANCE_CHANCE)));
            last = now;
        }

        Assert.True(starts.Count >= 3, $"{starts.Count} dances");
        // The first dance 0.2 s after the defender was set up.
        Assert.InRange(starts[0].Time, 0.2f, 0.2f + 3 * HumanStage.Frame);
        // Each later one 0.2 s after the previous dance clip called its end.
        for (int i = 1; i < starts.Count; i++)
        {
            float end = ends.Last(e => e < starts[i].Time);
            Assert.InRange(starts[i].Time - end, 0.2f - 1e-3f, 0.2f + 2 * HumanStage.Frame);
        }
        // The dance picked is the one the fresh chance names.
        foreach (var (_, dance, chance) in starts)
            Assert.Equal(chance < 0.34f ? "DanceArms" : chance < 0.67f ? "DanceTwist" : "DanceJump", dance);
        Assert.True(starts.Select(x => x.Chance).Distinct().Count() == starts.Count, "a fresh chance every time");
    }

    [Fact]
    public void A_goalkeeper_blends_its_side_step_towards_the_direction_it_is_moved_and_back_to_guard()
    {
        using var s = new HumanStage();
        var keeper = s.Actor<GoalKeeperAnimation>("goalkeeper", new Vector3(0, 0, 10));
        s.Run(0.3f);
        var animator = keeper.Animator!;
        Assert.Equal("Guard", animator.GetCurrentStateInfo().Name);
        var mover = keeper.GameObject.AddComponent<Mover>();
        mover.Velocity = new Vector3(1f, 0, 0); // world +x is the keeper's left

        s.Run(0.1f);
        float halfway = animator.GetFloat(GoalKeeperAnimation.SPEED_VALUE);
        Assert.InRange(halfway, -0.9f, -0.1f); // on its way over 0.2 s
        s.Run(0.3f);
        Assert.Equal(-1f, animator.GetFloat(GoalKeeperAnimation.SPEED_VALUE));

        mover.Velocity = Vector3.Zero;
        s.Run(0.4f);
        Assert.Equal(0f, animator.GetFloat(GoalKeeperAnimation.SPEED_VALUE));
        Assert.Equal(1f, animator.Speed);
    }
}
