/*
 * Tests the sound manager by itself, on a rig whose sound list each test writes, so that entries,
 * channels and delays can be chosen freely. A test fills the list, calls Play, PlayButton or Stop,
 * and then reads the audio sources, the recorded sounds, the log or the settings store. Time moves
 * only when the test runs the world, so a check straight after Play sees what the call did at
 * once. The last test leaves the rig out and builds the feedback from a content folder that lacks
 * its sound file.
 */
using CurveKick.Game.Feedback;
using static CurveKick.Game.Feedback.GameSoundType;

namespace CurveKick.Game.Tests.Feedback;

/// <summary>
/// The rig's world rethrows exceptions, so a test that uses it also shows that a missing entry or
/// clip is handled without an exception escaping.
/// </summary>
public class SoundMangerTests
{
    [Fact]
    public void The_later_of_two_entries_plays_and_a_sound_without_one_logs_the_error_and_plays_nothing()
    {
        using var r = new SoundRig();
        var later = r.Entry(Goal, "crowd");
        // Both entries are for Goal but have different clips, so the clip on the source tells
        // which one was chosen.
        r.List(r.Entry(Goal, "goal"), later);

        r.Manager.Play(Goal);
        r.Manager.Play(Ticking);

        Assert.Equal("sounds/crowd", r.Manager.audioSource1!.Clip!.Name);
        Assert.True(r.Manager.audioSource1.IsPlaying);
        Assert.True(r.World.Log.Contains(SoundManger.MISSING_SOUND));
        Assert.False(r.Manager.audioSource2!.IsPlaying);
        Assert.Equal([Goal], r.Sounds.Types);
        // The failed Ticking request came after the goal, yet the current entry is still the
        // goal's: a sound without an entry does not replace it.
        Assert.Same(later, r.Manager.SoundInfoNow);
    }

    [Fact]
    public void An_entry_without_a_clip_leaves_its_channel_silent_and_says_so()
    {
        using var r = new SoundRig();
        // Only the type is set, so the entry is found and the failure concerns its clip, with a
        // message other than the one for a missing entry.
        r.List(new SoundInfo { soundType = Goal });

        r.Manager.Play(Goal);
        r.Seconds(0.1f);

        Assert.False(r.Manager.audioSource1!.IsPlaying);
        Assert.True(r.World.Log.Contains("Sound Goal: its entry names no clip"));
    }

    [Fact]
    public void Switching_off_starts_nothing_new_cuts_nothing_playing_and_is_kept_for_the_next_start()
    {
        using var r = new SoundRig();
        r.List(r.Entry(Ticking, "ticking", second: true), r.Entry(Goal, "goal"), r.Entry(ButtonPress, "button_press"));
        // Started before the switch goes off, on the second channel, so that it can be seen to
        // play on while the first channel and the button stay silent.
        r.Manager.Play(Ticking);

        r.Manager.IsSoundOn = false;
        r.Manager.Play(Goal);
        r.Manager.PlayButton();
        r.Seconds(1f);

        Assert.True(r.Manager.audioSource2!.IsPlaying);
        Assert.False(r.Manager.audioSource1!.IsPlaying);
        Assert.False(r.Manager.audioSourceButton!.IsPlaying);
        Assert.Equal([Ticking], r.Sounds.Types);
        // The default passed here is the opposite of the expected value, so a setting that was
        // never written would give 1 and fail. The check after switching on again uses 0 for the
        // same reason.
        Assert.Equal(0, r.Store.GetInt(SoundManger.SOUND_ON, 1));
        // A sound manager made now (the next start) begins switched off.
        var next = new GameObject(r.World, "Next Sound").AddComponent<SoundManger>();
        Assert.False(next.IsSoundOn);

        r.Manager.IsSoundOn = true;
        r.Manager.Play(Goal);
        Assert.Equal([Ticking, Goal], r.Sounds.Types);
        Assert.Equal(1, r.Store.GetInt(SoundManger.SOUND_ON, 0));
    }

    [Fact]
    public void Random_volume_and_pitch_stay_in_the_range_centred_on_the_entry_and_fixed_ones_are_exact()
    {
        using var r = new SoundRig();
        // The amplitude is the full width of the range, with half of it on either side of the
        // entry's value: volume 0.6 with 0.2 gives 0.5 to 0.7, and pitch 1.2 with 0.4 gives 1.0 to
        // 1.4.
        r.List(
            new SoundInfo { soundType = HumanHit, audioClip = r.Clip("human_hit"), volume = 0.6f, isRandomVolume = true, volumeRandomAmplitude = 0.2f, pitch = 1.2f, isRandomPitch = true, pitchRandomAmplitude = 0.4f },
            new SoundInfo { soundType = Goal, audioClip = r.Clip("goal"), volume = 0.7f, pitch = 0.9f });

        for (int i = 0; i < 200; i++) r.Manager.Play(HumanHit);
        r.Manager.Play(Goal);

        var hits = r.Sounds.Played.Where(p => p.Type == HumanHit).ToList();
        Assert.Equal(200, hits.Count);
        Assert.All(hits, p => Assert.InRange(p.Volume, 0.5f, 0.7f));
        Assert.All(hits, p => Assert.InRange(p.Pitch, 1.0f, 1.4f));
        // Spread over the range, not stuck at one value.
        Assert.True(hits.Max(p => p.Volume) - hits.Min(p => p.Volume) > 0.15f);
        Assert.True(hits.Max(p => p.Pitch) - hits.Min(p => p.Pitch) > 0.3f);
        var goal = r.Sounds.Played[^1];
        // Compared without tolerance, since an entry with no random flag must pass its volume and
        // pitch on unchanged.
        Assert.Equal((Goal, 0.7f, 0.9f), (goal.Type, goal.Volume, goal.Pitch));
    }

    /// <summary>
    /// A delayed play uses the entry that is current when its delay ends, not the one it was asked
    /// for. Goal is asked for at 0 s and due at 0.5 s; Ticking is asked for at 0.1 s and due at 0.4
    /// s. By 0.4 s Ticking is the current entry, so it starts then and starts again at 0.5 s, and
    /// the goal is never heard.
    /// </summary>
    [Fact]
    public void Two_plays_within_a_delay_both_restart_the_channel_of_the_second_even_with_the_game_frozen()
    {
        using var r = new SoundRig();
        r.List(r.Entry(Goal, "goal", delay: 0.5f), r.Entry(Ticking, "ticking", second: true, delay: 0.3f));
        // With the time scale at zero, delays counted in game time would never end, so they have
        // to run on unscaled time.
        r.World.Time.TimeScale = 0f;

        r.Manager.Play(Goal);
        r.Seconds(0.1f);
        r.Manager.Play(Ticking);
        r.Seconds(0.2f);
        // This is 0.3 s after the first request, before either delay has ended.
        Assert.Empty(r.Sounds.Played);
        r.Seconds(0.5f);

        Assert.Equal(2, r.Sounds.Played.Count);
        Assert.All(r.Sounds.Played, p => Assert.Equal((Ticking, SoundChannel.Second), (p.Type, p.Channel)));
        Assert.False(r.Manager.audioSource1!.IsPlaying);
        Assert.True(r.Manager.audioSource2!.IsPlaying);
    }

    [Fact]
    public void The_button_source_plays_its_own_click_with_the_ButtonPress_entry_and_Stop_ends_only_its_channel()
    {
        using var r = new SoundRig();
        // The ButtonPress entry deliberately names the goal clip: the button source must take only
        // volume and pitch from the entry and keep its own clip.
        r.List(new SoundInfo { soundType = ButtonPress, audioClip = r.Clip("goal"), volume = 0.5f, pitch = 1.1f },
            r.Entry(Goal, "goal"), r.Entry(Ticking, "ticking", second: true));

        r.Manager.PlayButton();
        r.Manager.Play(Goal);
        r.Manager.Play(Ticking);
        // The argument true picks the second channel, so the ticking ends while the goal and the
        // click play on.
        r.Manager.Stop(true);

        var button = r.Manager.audioSourceButton!;
        Assert.Equal("sounds/button_press", button.Clip!.Name);
        Assert.True(button.IsPlaying);
        Assert.Equal((0.5f, 1.1f), (button.Volume, button.Pitch));
        Assert.Equal(SoundChannel.Button, r.Sounds.Played[0].Channel);
        Assert.True(r.Manager.audioSource1!.IsPlaying);
        Assert.False(r.Manager.audioSource2!.IsPlaying);
    }

    [Fact]
    public void A_sound_file_missing_from_the_content_leaves_the_game_silent_not_stopped()
    {
        var root = Path.Combine(Path.GetTempPath(), $"curvekick-nosound-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path.Combine(root, "feedback"));
        File.WriteAllText(Path.Combine(root, "content.json"), "{}");
        // The sound list names sounds/goal, but the folder has no such file. The list also has
        // SoundManger as its only component, so the checker and the haptics found at the end do
        // not come from this file.
        File.WriteAllText(Path.Combine(root, "feedback", "feedback.json"),
            """{ "components": [ { "type": "SoundManger", "soundList": [ { "soundType": "Goal", "audioClip": { "asset": "sounds/goal" } } ] } ] }""");
        try
        {
            // Unlike the rig, this world is not told to rethrow exceptions, so the loading failure
            // can end up in the log, where the test looks for it.
            using var world = new World(new WorldOptions { ContentRoot = root });
            world.Scenes.Create("test");

            var sound = GameFeedback.Create(world);
            world.Run(1);
            sound.Play(Goal);

            Assert.True(world.Log.Contains("the game plays without sound"));
            // Goal is written in the list, yet playing it reports a missing sound: after the
            // failed load the manager has no entry for it.
            Assert.True(world.Log.Contains(SoundManger.MISSING_SOUND));
            Assert.NotNull(sound.GetComponent<SoundChecker>());
            Assert.NotNull(sound.GetComponent<Taptics>());
        }
        finally { Directory.Delete(root, true); }
    }
}
