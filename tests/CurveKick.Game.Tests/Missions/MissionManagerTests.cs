/*
 * Exercises MissionManager through a MissionWorld: how it fills three slots, writes them to the
 * settings store, replaces a claimed mission, counts claims towards the prize and copes with
 * damaged data. Tests that need a certain start put mission entries or progress into the store
 * before the world is built, and then compare the running missions with what the store holds.
 * Entries() decodes the stored string for those comparisons. MissionContent gives the damaged-data
 * test a content folder of its own, which has to exist before the data or a world is loaded from
 * it.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using CurveKick.Engine.Storage;
using CurveKick.Game.Missions;
using CurveKick.Game.Profile;
using CurveKick.Game.Shop.ZeltoShop;

namespace CurveKick.Game.Tests.Missions;

/// <summary>Starting, storing, claiming and replacing the three missions, the prize road and the prize.</summary>
public class MissionManagerTests
{
    /// <summary>
    /// One stored mission is slot_type_goal_reward, with a single digit for slot and type:
    /// "2_5_10_25" is slot 2, kind 5, goal 10 and 25 coins.
    /// </summary>
    private static readonly Regex Entry = new(@"^(\d)_(\d)_(\d+)_(\d+)$");

    /// <summary>
    /// Splits the stored string at the semicolons and fails the test on an entry of any other
    /// shape. Slots are stored from 1, while Missions and ProgressKey count from 0, so slot 1 here
    /// is Missions[0].
    /// </summary>
    private static (int Slot, MissionType Type, int Goal, int Reward)[] Entries(ISettingsStore store) =>
        store.GetString(MissionManager.CURRENT_MISSIONS).Split(';').Select(e =>
        {
            var m = Entry.Match(e);
            Assert.True(m.Success, $"entry \"{e}\"");
            return (int.Parse(m.Groups[1].Value), (MissionType)int.Parse(m.Groups[2].Value), int.Parse(m.Groups[3].Value), int.Parse(m.Groups[4].Value));
        }).ToArray();

    [Fact]
    public void Three_missions_of_different_kinds_start_from_the_fourth_completed_level_and_are_stored()
    {
        // Three completed levels are one too few: the mission list stays null and nothing is
        // written to the store.
        using (var early = new MissionWorld(completedLevels: 3))
        {
            Assert.False(early.Manager.IsMissionsAvailable);
            Assert.Null(early.Manager.CurrentMissions);
            Assert.False(early.Store.HasKey(MissionManager.CURRENT_MISSIONS));
        }

        var store = new MemorySettingsStore();
        store.SetFloat(MissionManager.ProgressKey(1), 0.7f); // left over: a new set starts from nothing
        using var w = new MissionWorld(completedLevels: 4, store: store);
        Assert.True(w.Manager.IsMissionsAvailable);
        Assert.Equal(3, w.Missions.Count);
        Assert.Equal(3, w.Missions.Select(m => m.MissionType).Distinct().Count());
        var entries = Entries(w.Store);
        Assert.Equal([1, 2, 3], entries.Select(e => e.Slot));
        // The store lists the missions in slot order, so kinds and goals can be compared position
        // by position.
        Assert.Equal(w.Missions.Select(m => m.MissionType), entries.Select(e => e.Type));
        Assert.Equal(w.Missions.Select(m => m.GoalValue), entries.Select(e => e.Goal));
        for (int i = 0; i < 3; i++)
        {
            Assert.False(w.Store.HasKey(MissionManager.ProgressKey(i)));
            Assert.Equal(0f, w.Missions[i].Progress);
            // The manager's own transform is the parent of the running missions, which is why
            // other tests count its children to find leftovers.
            Assert.Same(w.Manager.Transform, w.Missions[i].Transform.Parent);
        }
        // The texts are the translated terms with the goal put in.
        foreach (var m in w.Missions)
            Assert.DoesNotContain("{0}", m.MissionText);
    }

    [Fact]
    public void Claiming_the_second_mission_keeps_the_others_and_draws_a_kind_none_of_the_three_had()
    {
        using var w = new MissionWorld(stored: MissionWorld.Stored(MissionType.CompleteNLevels, MissionType.ScoreNGoals, MissionType.KnockDownNHumans));
        // The neighbours get different progress values, so a claim that shifted or reset them
        // would show up in the comparison below.
        w.Missions[0].Progress = 0.3f;
        w.Missions[2].Progress = 0.6f;
        var second = w.Missions[1];
        // CompleteMission returns false below full progress and leaves the mission in its slot, so
        // the same object can be finished and claimed next.
        Assert.False(w.Manager.CompleteMission(second)); // not finished: nothing happens
        second.Progress = 1f;

        w.Do(() => Assert.True(w.Manager.CompleteMission(second)));

        Assert.True(second.IsDestroyed);
        var kinds = w.Missions.Select(m => m.MissionType).ToArray();
        Assert.Equal(MissionType.CompleteNLevels, kinds[0]);
        Assert.Equal(MissionType.KnockDownNHumans, kinds[2]);
        // Three of the five kinds were running, including the one just claimed, so just these two
        // are left to draw from.
        Assert.Contains(kinds[1], new[] { MissionType.CollectNCoins, MissionType.CompleteLevelWithFirstTime });
        // Progress is stored per slot: the claimed slot goes back to 0 while slots 0 and 2 keep
        // their values.
        Assert.Equal([0.3f, 0f, 0.6f], new[] { w.StoredProgress(0), w.StoredProgress(1), w.StoredProgress(2) });
        var entries = Entries(w.Store);
        // The kept entries still carry the goal 10 and reward 25 they were stored with. Only the
        // kind of the new entry is checked, since its numbers are drawn at random.
        Assert.Equal((1, MissionType.CompleteNLevels, 10, 25), entries[0]);
        Assert.Equal((2, kinds[1]), (entries[1].Slot, entries[1].Type));
        Assert.Equal((3, MissionType.KnockDownNHumans, 10, 25), entries[2]);
        // One claim moves both counters forward by one; they are reset together when the prize is
        // taken.
        Assert.Equal(1, w.Manager.CompletedMissionsForGift);
        Assert.Equal(1, w.Manager.CompletedMissionsForGiftCount);
        // Three children mean that the claimed mission has left the manager and its replacement
        // has joined it.
        Assert.Equal(3, w.Manager.Transform.ChildCount);
    }

    [Fact]
    public void Every_claim_draws_a_new_kind_and_a_full_road_offers_the_prize_until_it_is_taken()
    {
        using var w = new MissionWorld(seed: 3);
        // The claim number from which the prize must be ready. It is moved forward when the prize
        // is taken at claim 20.
        int forGift = w.Manager.missionCountForGift;
        // What the running kinds listen to depends on the kinds alone: a claimed mission leaves nothing subscribed.
        var listeners = new Dictionary<string, int>();
        // Five kinds taken three at a time give 10 possible sets, so 30 claims must repeat sets at
        // least 20 times and the subscriber count really gets compared.
        for (int claim = 1; claim <= 30; claim++)
        {
            // The claims go round the slots in the order 1, 2, 0, so each slot is replaced ten
            // times.
            int slot = claim % 3;
            var old = w.Missions[slot];
            old.Progress = 1f;
            w.Do(() => w.Manager.CompleteMission(old));
            var kinds = w.Missions.Select(m => m.MissionType).ToArray();
            Assert.Equal(3, kinds.Distinct().Count());
            // Excluding the claimed kind matters on its own: the three new kinds could differ from
            // one another and still include the one just finished.
            Assert.NotEqual(old.MissionType, kinds[slot]);
            Assert.Equal(0f, w.Missions[slot].Progress);
            Assert.Equal(claim >= forGift, w.Manager.IsGiftReady);
            // A frame of zero seconds runs the world without letting time pass before the
            // subscribers are counted.
            w.World.Tick(0f);
            // Sorting makes the key independent of the slots, so the same three kinds in another
            // order are compared with the same earlier count.
            var set = string.Join(",", kinds.Order());
            if (listeners.TryGetValue(set, out var before)) Assert.Equal(before, w.World.EventSubscriberCount);
            else listeners[set] = w.World.EventSubscriberCount;
            if (claim == 20)
            {
                // The prize is taken: the road and the complexity start again.
                w.Manager.ResetCompletedMissionsForGift();
                Assert.Equal(0, w.Manager.CompletedMissionsForGift);
                Assert.Equal(0, w.Manager.CompletedMissionsForGiftCount);
                Assert.False(w.Manager.IsGiftReady);
                // The road is empty after claim 20, so the prize is due again only after
                // missionCountForGift further claims.
                forGift = 20 + w.Manager.missionCountForGift;
            }
        }
        Assert.Equal(3, w.Manager.Transform.ChildCount);
    }

    [Fact]
    public void Missions_and_their_progress_survive_a_restart()
    {
        // Both worlds get this same store object, which stands for the settings kept on disk
        // between two runs of the game.
        var store = new MemorySettingsStore();
        string stored;
        float[] progress;
        using (var first = new MissionWorld(store: store))
        {
            first.Missions[1].Progress = 0.4f;
            first.Missions[2].Progress = 1f;
            // The string and the progress are copied while the first world is alive, because its
            // missions are gone once it is disposed.
            stored = store.GetString(MissionManager.CURRENT_MISSIONS);
            progress = first.Missions.Select(m => m.Progress).ToArray();
        }
        using var again = new MissionWorld(store: store);
        Assert.Equal(stored, store.GetString(MissionManager.CURRENT_MISSIONS));
        Assert.Equal(progress, again.Missions.Select(m => m.Progress));
        // A mission that was finished but not claimed is still complete after the restart, so its
        // reward can still be collected.
        Assert.True(again.Missions[2].IsCompleted);
    }

    [Theory]
    [InlineData("")]
    [InlineData("1_1_10_25;2_5_10_25")]           // fewer than three entries
    [InlineData("1_1_10_25;0_0_0_0;3_4_10_25")]   // the list ends at an entry of type 0
    public void A_store_without_three_entries_gets_three_new_missions(string stored)
    {
        var store = new MemorySettingsStore();
        // These values belong to missions that are no longer known. The new set must drop them, or
        // a fresh mission would start half finished.
        for (int i = 0; i < 3; i++) store.SetFloat(MissionManager.ProgressKey(i), 0.5f);
        using var w = new MissionWorld(stored: stored, store: store);
        Assert.Equal(3, w.Missions.Select(m => m.MissionType).Distinct().Count());
        // The new set is written back at once, so the next start finds three entries.
        Assert.Equal(3, Entries(store).Length);
        for (int i = 0; i < 3; i++) Assert.False(store.HasKey(MissionManager.ProgressKey(i)));
    }

    [Theory]
    [InlineData("1_1_10_25;garbage;3_4_10_25")]
    [InlineData("1_1_10_25;2_9_10_25;3_4_10_25")]   // no such kind
    [InlineData("1_1_10_25;2_5_0_25;3_4_10_25")]    // no goal
    [InlineData("1_1_10_25;2_4_10_25;3_4_10_25")]   // a kind twice: the second is dropped
    [InlineData("1_1_10_25;2_5_10_x;3_4_10_25")]
    public void A_stored_entry_that_cannot_be_read_restarts_that_slot_alone(string stored)
    {
        var store = new MemorySettingsStore();
        // Slots 0 and 2 get saved progress, which shows whether a repair touches more than the bad
        // slot.
        store.SetFloat(MissionManager.ProgressKey(0), 0.3f);
        store.SetFloat(MissionManager.ProgressKey(2), 0.8f);
        using var w = new MissionWorld(stored: stored, store: store);

        var kinds = w.Missions.Select(m => m.MissionType).ToArray();
        Assert.Equal(3, kinds.Distinct().Count());
        Assert.Equal(MissionType.CompleteNLevels, kinds[0]);
        Assert.Equal(0.3f, w.Missions[0].Progress);
        // Finds the index of the slot to be replaced. In the duplicate case the third entry
        // repeats kind 4, so index 2 is replaced and index 1 kept; in the other cases index 1 is
        // bad and index 2 kept.
        int replaced = stored.Contains("2_4_10_25;3_4") ? 2 : 1;
        int kept = 3 - replaced;
        // Index 2 keeps its 0.8 when its entry was readable. In the duplicate case that progress
        // is dropped together with the mission.
        Assert.Equal(kept == 2 ? 0.8f : 0f, w.Missions[2].Progress);
        Assert.Equal(0f, w.Missions[replaced].Progress);
        // The replacement has to avoid the kinds of both kept slots, otherwise two missions of one
        // kind would run at once.
        Assert.DoesNotContain(kinds[replaced], new[] { MissionType.CompleteNLevels, kinds[kept] });
        // The store holds a sound set again.
        Assert.Equal(kinds, Entries(store).Select(e => e.Type));
        // The log counts slots from 1 as the stored entries do, hence the + 1.
        Assert.Contains(w.World.Log.Recent, e => e.Message.Contains($"slot {replaced + 1} cannot be read"));
    }

    /// <summary>
    /// Progress must be a number from 0 to 1. The cases are a value of another type, not a number,
    /// one above the range and one below it.
    /// </summary>
    [Theory]
    [InlineData("text")]
    [InlineData("nan")]
    [InlineData("7")]
    [InlineData("-0.5")]
    public void Stored_progress_that_cannot_be_read_restarts_that_mission(string damage)
    {
        var store = new MemorySettingsStore();
        store.SetFloat(MissionManager.ProgressKey(0), 0.5f);
        if (damage == "text") store.SetString(MissionManager.ProgressKey(1), "half");
        else store.SetFloat(MissionManager.ProgressKey(1), float.Parse(damage, System.Globalization.CultureInfo.InvariantCulture));
        using var w = new MissionWorld(stored: MissionWorld.Stored(MissionType.CompleteNLevels, MissionType.ScoreNGoals, MissionType.KnockDownNHumans), store: store);

        Assert.Equal(MissionType.ScoreNGoals, w.Missions[1].MissionType);
        Assert.Equal(0f, w.Missions[1].Progress);
        // The default of -1 tells a stored 0 from a missing key: the damaged value must have been
        // overwritten, not just ignored.
        Assert.Equal(0f, store.GetFloat(MissionManager.ProgressKey(1), -1f));
        Assert.Equal(0.5f, w.Missions[0].Progress);
        // The repaired mission has to count again: one goal out of 10 gives 0.1, whereas a NaN
        // left in place would swallow the addition.
        w.Do(Gameplay.FootballGoal.RaiseAnnouncerGoal);
        Assert.Equal(0.1f, w.Missions[1].Progress, 4);
    }

    [Theory]
    [InlineData(true, false, false)]   // the event runs and its skin is still locked: the skin
    [InlineData(true, true, true)]     // ... the skin is owned already: the ordinary gift
    [InlineData(false, false, true)]   // after the event: the ordinary gift
    public void The_prize_is_the_event_skin_only_while_the_event_runs_and_the_skin_is_locked(bool running, bool owned, bool gift)
    {
        using var w = new MissionWorld(specialEventRunning: running);
        // Single() also checks that the shop sells exactly one good of the special prize's type.
        var good = Gameplay.Conten.Default(w.World).ZeltoShopGoods.Goods.Single(g => g.GoodType == w.Manager.goodTypeForSpecialPrize);
        // Owning the skin means that it is in the wallet, so adding it there switches the prize
        // back to the gift.
        if (owned) w.Do(() => w.Wallet.AddItem(good));

        var info = w.Manager.GetMissionRewardInfo();
        Assert.Equal(gift, info.isGift);
        if (gift) Assert.Null(info.good);
        else
        {
            Assert.Same(good, info.good);
            Assert.Equal(new DateTime(2027, 11, 3, 23, 59, 0), info.endDateTime);
        }

        // The callback must have run by the time ShowPrize returns, in all three cases; nothing
        // ticks the world in between.
        bool called = false;
        w.Manager.ShowPrize(() => called = true);
        Assert.True(called);
    }

    // ---------- damaged missions data ----------

    public static TheoryData<string, string, string> Damages => new()
    {
        { "missionsSettings.missionsInfos[1].maxValue", "10", "'missionsSettings.missionsInfos[1]' (CollectNCoins): the goal range 'minValue' 60 … 'maxValue' 10 is empty" },
        { "missionsSettings.missionsInfos[3].coinsRange", "-4", "'missionsSettings.missionsInfos[3]' (KnockDownNHumans): 'coinsRange' must not be negative" },
        { "missionsSettings.missionsInfos[2].missionType", "\"Juggle\"", "missionsInfos[2].missionType" },
        { "missionsSettings.missionComplexityCurve", "[]", "missionComplexityCurve" },
        { "baseMissionsPrefabs[4]", "\"missions/kinds/nothing\"", "'baseMissionsPrefabs[4]' (\"missions/kinds/nothing\")" },
    };

    /// <summary>
    /// The same damaged folder is used twice. Loading it directly must throw with the entry and the
    /// file named, while a whole world built on it must start, keep the reason in MissionsProblem
    /// and show a notice.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damages))]
    public void Damaged_missions_data_names_the_entry_and_turns_the_missions_off_while_the_game_goes_on(string where, string value, string expected)
    {
        using var content = new MissionContent(where, value);

        // Reading the file and loading the templates share one check, so the error may come from
        // either step.
        var error = Assert.Throws<InvalidDataException>(() =>
        {
            var data = MissionsData.Load(content.File);
            using var world = new World(new WorldOptions { ContentRoot = content.Root });
            data.LoadTemplates(world);
        });
        Assert.Contains(expected, error.Message);
        Assert.Contains(content.File, error.Message);

        // Ten completed levels are well past the four that missions need, so it must be the data
        // that turns them off.
        using var w = new MissionWorld(completedLevels: 10, contentRoot: content.Root);
        Assert.False(w.Manager.IsMissionsAvailable);
        Assert.Null(w.Manager.CurrentMissions);
        Assert.Contains(expected, w.Manager.MissionsProblem);
        Assert.True(PlayerNotices.For(w.World).Has(MissionManager.MISSIONS_NOTICE));
        // The special event still runs by its own file.
        Assert.NotEqual(default, w.Manager.EndDateForSpecialPrize);
        // Coins are paid and a frame is run with no missions present; the test passes if neither
        // throws.
        w.Do(() => w.Wallet.UpdateWallet<CoinCurrency>(30));
        w.World.Tick(1f / 60f);
    }

    /// <summary>A content folder holding the shipped missions folder with one value of missions.json changed.</summary>
    private sealed class MissionContent : IDisposable
    {
        /// <summary>
        /// Copies the missions files and the English texts into a new folder, then changes the one
        /// value that the path names. The value is JSON itself, so a string needs its own quotes:
        /// "\"Juggle\"" but plain 10.
        /// </summary>
        public MissionContent(string where, string value)
        {
            // The GUID in the name keeps test cases that run at the same time out of each other's
            // folders.
            Root = Path.Combine(Path.GetTempPath(), "ck-missions-" + Guid.NewGuid().ToString("N"));
            var from = Path.Combine(Engine.Resources.ContentPaths.DefaultRoot, MissionsData.Folder);
            // File.Copy does not create folders, so the "kinds" subfolder has to exist before the
            // copy loop reaches its files.
            Directory.CreateDirectory(Path.Combine(Root, MissionsData.Folder, "kinds"));
            foreach (var f in Directory.EnumerateFiles(from, "*.json", SearchOption.AllDirectories))
                System.IO.File.Copy(f, Path.Combine(Root, MissionsData.Folder, Path.GetRelativePath(from, f)));
            var localization = Path.Combine(Root, Engine.Ui.Localization.Folder);
            Directory.CreateDirectory(localization);
            System.IO.File.Copy(Path.Combine(Engine.Resources.ContentPaths.DefaultRoot, Engine.Ui.Localization.Folder, "en.json"), Path.Combine(localization, "en.json"));

            // The file may hold comments and trailing commas, which the parser rejects by default.
            // They are gone from the rewritten copy.
            var root = JsonNode.Parse(System.IO.File.ReadAllText(File), documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
            JsonNode parent = root;
            var parts = where.Split('.');
            // Walks down to the parent of the value, since a JSON node is replaced through its
            // parent. For "missionsSettings.missionsInfos[1].maxValue" the parent is element 1 of
            // missionsInfos; "baseMissionsPrefabs[4]" has no steps and starts from the root.
            foreach (var part in parts[..^1]) parent = Step(parent, part);
            var last = parts[^1];
            var bracket = last.IndexOf('[');
            if (bracket < 0) parent[last] = JsonNode.Parse(value);
            else parent[last[..bracket]]![int.Parse(last[(bracket + 1)..^1])] = JsonNode.Parse(value);
            System.IO.File.WriteAllText(File, root.ToJsonString());
        }

        /// <summary>
        /// Goes down one part of the path, either a property or one element of an array property:
        /// "missionsInfos[1]" splits into the name "missionsInfos" and the index 1.
        /// </summary>
        private static JsonNode Step(JsonNode node, string part)
        {
            var bracket = part.IndexOf('[');
            return bracket < 0 ? node[part]! : node[part[..bracket]]![int.Parse(part[(bracket + 1)..^1])]!;
        }

        public string Root { get; }
        /// <summary>
        /// This property hides System.IO.File inside the class, which is why the file calls spell
        /// out the full name.
        /// </summary>
        public string File => Path.Combine(Root, MissionsData.Folder, MissionsData.FileName);

        public void Dispose()
        {
            // A folder that cannot be removed because of an I/O error is left in the temp
            // directory and does not fail the test.
            try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
        }
    }
}
