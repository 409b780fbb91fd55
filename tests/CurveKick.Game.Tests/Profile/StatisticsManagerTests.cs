/*
 * Drives the statistics component through launches, play time, pauses and game events, and checks
 * its counters, its stored keys and the analytics events it sends. The constructor performs the
 * first launch, so each test starts inside session 1. Time passes only when a test advances the
 * manual clock through Play or Pause. The store outlives Relaunch, which is how values of one
 * session reach the report at the next start, while the event sink is replaced at each launch.
 */
using CurveKick.Engine.Storage;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Profile;
using CurveKick.Game.Ui.Shell;

namespace CurveKick.Game.Tests.Profile;

/// <summary>Sessions, counters and pause handling of the statistics component.</summary>
public sealed class StatisticsManagerTests : IDisposable
{
    private readonly MemorySettingsStore _store = new();
    private readonly ProfileWorld _w;

    public StatisticsManagerTests() => _w = new ProfileWorld(_store);
    public void Dispose() => _w.Dispose();

    [Fact]
    public void TheFirstLaunchReportsOnlyASessionStart()
    {
        Assert.Equal(new[] { "session_start" }, _w.Sink.Names);
        // The launch has already stored its mark, yet this stays true for the rest of the session.
        // It turns false at the next launch or when a long pause starts a new session.
        Assert.True(_w.Stats.IsFirstOpen);
        Assert.Equal(1, _store.GetInt("First_Game_Start"));
        Assert.Equal(1, _w.Stats.SessionId);
    }

    [Fact]
    public void TheNextLaunchReportsTheLastSessionWithTheSecondsSavedAtItsLastPause()
    {
        // Seconds are saved at a pause, so the report below says 50: the 10 paused seconds do not
        // count, and the 20 played afterwards are lost.
        _w.Play(50);
        _w.Pause(10);
        _w.Play(20); // played after the last pause, then the app was killed: not saved
        Level.RaiseLevelLosed();
        // Stages are passed counting from 0 and reported counting from 1, so 2 becomes 3.
        Level.RaiseStageCompleted(2);

        _w.Relaunch();

        Assert.Equal(new[] { "SESSION_END", "session_start" }, _w.Sink.Names);
        var end = _w.Sink.Single("SESSION_END");
        Assert.Equal(
            new[] { "level_attempts_count", "level_revives_count", "session_revives_count", "session_attempts_count",
                    "challenge_revives_count", "challenge_attempts_count", "stages_number", "stages_name", "secs_in_game" },
            end.parameters.Take(9).Select(p => p.key));
        var values = ProfileWorld.Params(end);
        Assert.Equal(2.0, values["level_attempts_count"]);
        Assert.Equal(1.0, values["session_attempts_count"]);
        Assert.Equal(3.0, values["stages_number"]);
        Assert.Equal("no", values["stages_name"]);
        Assert.Equal(50.0, values["secs_in_game"]);
        // Checked on the parameter list, because the dictionary could not show a key that was
        // added twice.
        Assert.Single(end.parameters, p => p.key == "secs_in_game");

        var s = _w.Stats;
        Assert.False(s.IsFirstOpen);
        // Once reported, the level attempts are back at 1 and the saved seconds at 0, so the next
        // report does not repeat them.
        Assert.Equal((2, 1, 1, 0), (s.SessionId, s.LevelAttemptsCount, s.SessionAttemptsCount, s.LastSecInGame));
    }

    public enum Act { Lose, Revive }

    /// <summary>
    /// Attempts start at 1 and revives at 0, so two losses in a normal level give 3 attempts. A
    /// loss in a challenge changes none of these counters. A revive there counts for the session
    /// and raises both challenge counters, but leaves the level counters alone.
    /// </summary>
    [Theory]
    //           level type           act          n  lvlAtt lvlRev sesAtt sesRev chAtt chRev
    [InlineData(LevelType.Game,      Act.Lose,    2, 3,     0,     3,     0,     0,    0)]
    [InlineData(LevelType.Bonus,     Act.Lose,    1, 2,     0,     2,     0,     0,    0)]
    [InlineData(LevelType.Challenge, Act.Lose,    2, 1,     0,     1,     0,     0,    0)]
    [InlineData(LevelType.Game,      Act.Revive,  2, 1,     2,     1,     2,     0,    0)]
    [InlineData(LevelType.Challenge, Act.Revive,  1, 1,     0,     1,     1,     1,    1)]
    public void AttemptsAndRevivesCountByLevelType(LevelType type, Act act, int times,
        int levelAttempts, int levelRevives, int sessionAttempts, int sessionRevives, int challengeAttempts, int challengeRevives)
    {
        // A second launch, so that a component of the first one still listening would count twice.
        _w.Relaunch();
        // Must come before the events, which carry no level type themselves; the counting depends
        // on the level manager's current one.
        _w.SetLevelType(type);
        for (int i = 0; i < times; i++)
            if (act == Act.Lose) Level.RaiseLevelLosed();
            else DeadScreen.RaiseReborn();

        var s = _w.Stats;
        Assert.Equal((levelAttempts, levelRevives, sessionAttempts, sessionRevives, challengeAttempts, challengeRevives),
            (s.LevelAttemptsCount, s.LevelRevivesCount, s.SessionAttemptsCount, s.SessionRevivesCount,
             s.ChallengeLevelAttemptsCount, s.ChallengeLevelRevivesCount));
    }

    [Fact]
    public void CompletedLevelsAndStagesUpdateTheirCounters()
    {
        var s = _w.Stats;
        s.ChallengeLevelAttemptsCount = 4;
        s.ChallengeLevelRevivesCount = 2;
        LevelManager.RaiseLevelCompleted(LevelType.Challenge);
        // Completing a challenge clears its two counters and does not count as a level of the
        // session. The Game and Bonus completions below count one each, giving 2.
        Assert.Equal((0, 0, 0), (s.ChallengeLevelAttemptsCount, s.ChallengeLevelRevivesCount, s.LevelCountOnThisSession));
        LevelManager.RaiseLevelCompleted(LevelType.Game);
        LevelManager.RaiseLevelCompleted(LevelType.Bonus);
        Assert.Equal(2, s.LevelCountOnThisSession);

        Level.RaiseStageCompleted(0);
        Assert.Equal(1, s.CurrentStageNumber);

        int changes = 0;
        // The event is static, so a handler left on it would outlive this test and its world. The
        // finally block removes it even when the setter throws.
        StatisticsManager.OnCompletedLevelsChanged += Count;
        try { s.LastCompletedLevel = 7; }
        finally { StatisticsManager.OnCompletedLevelsChanged -= Count; }
        Assert.Equal((1, 7), (changes, _store.GetInt("LastCompletedLevel")));
        void Count() => changes++;
    }

    [Fact]
    public void PausedTimeIsNotPartOfTheSession()
    {
        _w.Play(40);
        _w.Pause(30);
        _w.Play(30);
        // Left paused on purpose, so both values are read right after the pause saved them: 40 +
        // 30 played seconds, without the 30 paused in between.
        _w.World.SetPaused(true);
        Assert.Equal(70, _w.Stats.LastSecInGame);
        Assert.Equal(70, _w.Stats.SecInSession);
    }

    /// <summary>
    /// 2.5 and 3.5 are exact in binary, so they are true ties and go to the even neighbours 2 and
    /// 4. 3.49 is no tie and simply rounds down.
    /// </summary>
    [Theory]
    [InlineData(2.5, 2)]
    [InlineData(3.5, 4)]
    [InlineData(3.49, 3)]
    public void SessionSecondsRoundHalfToEven(double played, int expected)
    {
        _w.Play(played);
        Assert.Equal(expected, _w.Stats.SecInSession);
    }

    /// <summary>
    /// A pause of 120 seconds continues the session, so the play times add up to 40 + 10 = 50. At
    /// 121 the old session is reported with its 40 seconds and the new one has only the 10 played
    /// after the resume.
    /// </summary>
    [Theory]
    [InlineData(120, false)]
    [InlineData(121, true)]
    public void AResumeAfterALongPauseEndsTheSessionAndStartsANewOne(double pause, bool newSession)
    {
        _w.Play(40);
        _w.Pause(pause);
        _w.Play(10);

        if (newSession)
        {
            Assert.Equal(new[] { "session_start", "SESSION_END", "session_start" }, _w.Sink.Names);
            Assert.Equal(40.0, ProfileWorld.Params(_w.Sink.Single("SESSION_END"))["secs_in_game"]);
            Assert.Equal(2, _w.Stats.SessionId);
            Assert.False(_w.Stats.IsFirstOpen);
            Assert.Equal(10, _w.Stats.SecInSession);
        }
        else
        {
            Assert.Equal(new[] { "session_start" }, _w.Sink.Names);
            Assert.Equal(1, _w.Stats.SessionId);
            Assert.Equal(50, _w.Stats.SecInSession);
        }
    }

    [Fact]
    public void ASessionEndedByALongPauseIsNotReportedAgainAtTheNextLaunch()
    {
        _w.Play(40);
        _w.Pause(500);
        _w.Play(15);
        _w.Relaunch(); // killed without another pause

        // The relaunch brought a new sink, so this is the report made at launch, not the one made
        // on resume. It says 0 because the resume cleared the saved 40 and the 15 seconds after it
        // were never saved by a pause. The ids run 1, 2 on resume and 3 at relaunch.
        var end = _w.Sink.Single("SESSION_END");
        Assert.Equal(0.0, ProfileWorld.Params(end)["secs_in_game"]);
        Assert.Equal(3, _w.Stats.SessionId);
    }

    [Fact]
    public void PauseAndResumeAreForwardedAfterTheirOwnHandling()
    {
        var seen = new List<(bool Paused, int Saved, float TimeScale)>();
        // Captures the state at the moment of the event. Seeing 12 saved seconds on pause and a
        // time scale of 1 on resume shows that the component saved and restored before it told its
        // listeners.
        void Record(bool paused) => seen.Add((paused, _w.Stats.LastSecInGame, _w.World.Time.TimeScale));
        StatisticsManager.OnApplicationPaused += Record;
        try
        {
            _w.Play(12);
            _w.World.Time.TimeScale = 0;
            _w.Pause(5);
        }
        finally { StatisticsManager.OnApplicationPaused -= Record; }
        Assert.Equal(new[] { (true, 12, 0f), (false, 12, 1f) }, seen);
    }

    /// <summary>
    /// The keys record that a flag was set, not its value: each setter stores 1 even for false. A
    /// missing key reads as true for the two "first" flags and as false for IsNoAds, and any
    /// assignment flips that for good.
    /// </summary>
    [Fact]
    public void PresenceFlagsAreRecordedWhateverValueIsSet()
    {
        var s = _w.Stats;
        Assert.Equal((true, true, false), (s.IsFirstGift, s.IsFirstChallenge, s.IsNoAds));
        s.IsNoAds = false;
        s.IsFirstGift = true;
        s.IsFirstChallenge = false;
        Assert.Equal((false, false, true), (s.IsFirstGift, s.IsFirstChallenge, s.IsNoAds));
        Assert.Equal((1, 1, 1), (_store.GetInt("No_ADS"), _store.GetInt("is_first_gift"), _store.GetInt("IsFirstChallenge")));
    }

    [Theory]
    [InlineData(StatisticsManager.LAST_COMPLETED_LEVEL, int.MaxValue, 1_000_000)]
    [InlineData(StatisticsManager.LAST_COMPLETED_LEVEL, -5, 0)]
    [InlineData("SessionId", int.MinValue, 1)]
    [InlineData("LevelAttemptsCount", int.MaxValue, 1_000_000_000)]
    public void HandEditedNumbersAreReadBackInTheirRanges(string key, int stored, int read)
    {
        // Written straight to the store under the running component, past its setters, so the
        // limits have to be applied when the value is read.
        _store.SetInt(key, stored);
        int value = key switch
        {
            StatisticsManager.LAST_COMPLETED_LEVEL => _w.Stats.LastCompletedLevel,
            "SessionId" => _w.Stats.SessionId,
            _ => _w.Stats.LevelAttemptsCount,
        };
        Assert.Equal(read, value);
    }

    [Fact]
    public void ACompletionAtTheHighestLevelNeitherWrapsNorLosesTheProgress()
    {
        _store.SetInt(StatisticsManager.LAST_COMPLETED_LEVEL, int.MaxValue);
        // The read is limited to 1,000,000, the sum is 1,000,001, and the setter limits it again.
        // Without the limit on reading, int.MaxValue + 1 would wrap to a negative number, which
        // reads back as level 0.
        _w.Stats.LastCompletedLevel += 1;
        Assert.Equal(1_000_000, _store.GetInt(StatisticsManager.LAST_COMPLETED_LEVEL));
        Assert.Equal(1_000_000, _w.Stats.LastCompletedLevel);
    }
}
