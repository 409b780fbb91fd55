using System.Numerics;
using CurveKick.Game.Feedback;
using CurveKick.Game.Gameplay;
using CurveKick.Solver.Autoplay;

namespace CurveKick.Game.Tests.Feedback;

/// <summary>A level played in the game scene as the window builds it, heard through the sound log.</summary>
public class FeedbackFlowTests
{
    private const string First = "templates/stages/field/first_01.t.json";
    private static readonly Vector2 FirstStageDrag = new(-0.3f, 0.15f);

    [Fact]
    public void A_won_level_kicks_cheers_each_goal_roars_at_the_win_and_the_log_has_a_line_per_sound()
    {
        using var w = new GameSceneWorld(m =>
        {
            m.generator!.testLevelType = LevelType.Game;
            m.generator.TESTPATHS = new List<string> { First, First };
        });
        var file = Path.Combine(Path.GetTempPath(), $"curvekick-sounds-{Guid.NewGuid():N}.log");
        var sounds = new SoundRecorder(w.World);
        var log = SoundLog.Open(w.World, file);
        try
        {
            var report = new AutoPlayer(w.World, w.Manager, _ => Solver.Autoplay.SolvedAim.Still(FirstStageDrag)).Play(1);
            Assert.Equal(1, report.Completed);
            w.World.RunFor(0.5f);
        }
        finally { log.Dispose(); }

        // The two stages in order: kick, goal; kick, goal and the win (hits may come between).
        var heard = sounds.Types.Where(t => t is GameSoundType.Ballkick or GameSoundType.Goal or GameSoundType.Crowd).ToList();
        Assert.Equal([GameSoundType.Ballkick, GameSoundType.Goal, GameSoundType.Ballkick, GameSoundType.Goal, GameSoundType.Crowd], heard);
        // The win's cheer was stopped with the completed level.
        Assert.False(SoundManger.Instance!.audioSource2!.IsPlaying);

        var lines = File.ReadAllLines(file);
        File.Delete(file);
        Assert.Equal(sounds.Played.Count + 1, lines.Length);
        Assert.StartsWith("#", lines[0]);
        Assert.Equal(SoundLog.Format(sounds.Played[0]), lines[1]);
        Assert.Matches(@"^\d+\.\d{3} Ballkick volume=\d\.\d\d pitch=\d\.\d\d channel=1$", lines[1]);
    }
}
