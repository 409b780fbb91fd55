using System.Text;
using System.Text.Json;

namespace CurveKick.Solver.Autoplay;

/// <summary>What an autoplay run did: levels ended and how, level kinds started, keys, faults, speed.</summary>
public sealed class AutoPlayReport
{
    /// <summary>Tries of levels that ended: completed, lost, or left because they neither ended nor offered a shot in time.</summary>
    public int Levels { get; set; }
    public int Completed { get; set; }
    public int Lost { get; set; }
    /// <summary>Levels a player could not get past: lost <see cref="AutoPlayer.STUCK_LOSSES"/> times in a row (then skipped), or left unfinished.</summary>
    public int Stuck { get; set; }
    /// <summary>Levels whose first try ended, and those of them completed on that first try.</summary>
    public int FirstAttempts { get; set; }
    public int FirstTryWins { get; set; }
    /// <summary>Share of levels completed on their first try, 0…1.</summary>
    public double FirstTry => FirstAttempts == 0 ? 0 : FirstTryWins / (double)FirstAttempts;
    /// <summary>Challenges lost <see cref="AutoPlayer.CHALLENGE_LOSSES"/> times in a row, then left through their leave button.</summary>
    public int ChallengesLeft { get; set; }
    /// <summary>Shots on a stage solved for the moment of the kick (its recorded aims' moment did not come back soon).</summary>
    public int MomentSolves { get; set; }
    /// <summary>Bonus and challenge levels started.</summary>
    public int Bonus { get; set; }
    public int Challenge { get; set; }
    /// <summary>Special-event levels started.</summary>
    public int Special { get; set; }
    /// <summary>Levels built from the fixed list because the generator could not build them.</summary>
    public int Fallback { get; set; }
    /// <summary>Game keys collected.</summary>
    public int Keys { get; set; }
    /// <summary>Error lines of the world's log plus exceptions caught around a frame.</summary>
    public int Exceptions { get; set; }
    /// <summary>The first few of those errors, for the reader.</summary>
    public List<string> Errors { get; } = new();
    public int Shots { get; set; }
    /// <summary>Missions claimed, and visits of the world map.</summary>
    public int Missions { get; set; }
    public int Maps { get; set; }
    /// <summary>Levels lost on a shot that used the solver's winning drag (not a random one).</summary>
    public int SolvedMisses { get; set; }
    /// <summary>Screens and popups shown, by type name.</summary>
    public SortedDictionary<string, int> Screens { get; } = new(StringComparer.Ordinal);
    public SortedDictionary<string, int> Popups { get; } = new(StringComparer.Ordinal);
    /// <summary>Interstitial and rewarded adverts that started.</summary>
    public int Interstitials { get; set; }
    public int Rewarded { get; set; }
    /// <summary>Purchases that ended, by outcome.</summary>
    /// <summary>Goods unlocked (bought in the shop, won in a chest or a gift, taken from an offer).</summary>
    public int Bought { get; set; }
    /// <summary>Key chests opened.</summary>
    public int Chests { get; set; }
    public int PurchasesSucceeded { get; set; }
    public int PurchasesFailed { get; set; }
    public double Seconds { get; set; }
    /// <summary>Peak working set of the process in MiB.</summary>
    public double PeakMb { get; set; }
    public double LevelsPerSecond => Seconds <= 0 ? 0 : Levels / Seconds;
    /// <summary>Readings of what the game held, every so many levels and at the end.</summary>
    public List<AutoPlaySnapshot> Snapshots { get; } = new();

    /// <summary>The reading taken when exactly <paramref name="levels"/> levels had ended, if any.</summary>
    public AutoPlaySnapshot? SnapshotAt(int levels)
    {
        foreach (var s in Snapshots) if (s.Levels == levels) return s;
        return null;
    }

    private static void Counts(Utf8JsonWriter w, string name, SortedDictionary<string, int> counts)
    {
        w.WriteStartObject(name);
        foreach (var (key, count) in counts) w.WriteNumber(key, count);
        w.WriteEndObject();
    }

    /// <summary>One JSON line with "levels", "completed", "lost", "bonus", "challenge", "keys", "exceptions", "peak_mb", "levels_per_s", "missions", "maps", "first_try" (and a few more).</summary>
    public string ToJsonLine()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("levels", Levels);
            w.WriteNumber("completed", Completed);
            w.WriteNumber("lost", Lost);
            w.WriteNumber("bonus", Bonus);
            w.WriteNumber("challenge", Challenge);
            w.WriteNumber("special", Special);
            w.WriteNumber("keys", Keys);
            w.WriteNumber("exceptions", Exceptions);
            w.WriteNumber("peak_mb", Math.Round(PeakMb, 1));
            w.WriteNumber("levels_per_s", Math.Round(LevelsPerSecond, 3));
            w.WriteNumber("stuck", Stuck);
            w.WriteNumber("first_try", Math.Round(FirstTry, 4));
            w.WriteNumber("fallback", Fallback);
            w.WriteNumber("shots", Shots);
            w.WriteNumber("solved_misses", SolvedMisses);
            w.WriteNumber("moment_solves", MomentSolves);
            w.WriteNumber("challenges_left", ChallengesLeft);
            Counts(w, "screens", Screens);
            Counts(w, "popups", Popups);
            w.WriteNumber("missions", Missions);
            w.WriteNumber("maps", Maps);
            w.WriteNumber("interstitials", Interstitials);
            w.WriteNumber("rewarded", Rewarded);
            w.WriteNumber("bought", Bought);
            w.WriteNumber("chests", Chests);
            w.WriteStartObject("purchases");
            w.WriteNumber("succeeded", PurchasesSucceeded);
            w.WriteNumber("failed", PurchasesFailed);
            w.WriteEndObject();
            // What the game held after the first 100 levels and at the end: a leak shows as growth.
            if (SnapshotAt(100) is { } early)
            {
                w.WriteNumber("peak_mb_at_100", Math.Round(early.PeakMb, 1));
                w.WriteNumber("managed_mb_at_100", Math.Round(early.Counts.ManagedMb, 1));
                w.WriteNumber("objects_at_100", early.Counts.Objects);
                w.WriteNumber("subscribers_at_100", early.Counts.Subscribers);
            }
            if (Snapshots.Count > 0)
            {
                var last = Snapshots[^1].Counts;
                w.WriteNumber("managed_mb", Math.Round(last.ManagedMb, 1));
                w.WriteNumber("objects", last.Objects);
                w.WriteNumber("subscribers", last.Subscribers);
                w.WriteNumber("tweens", last.Tweens);
                w.WriteNumber("pooled", last.Pooled);
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
