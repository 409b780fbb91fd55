/*
 * Covers audio sources from content file to output calls. WithClip writes a small wave file and a
 * template into a temporary content folder, which the first two tests load from. One test follows
 * playback by advancing the world's time without a device, the next swaps in a RecordingOutput and
 * compares the exact calls it receives, and the last feeds the loader a malformed file.
 */
using CurveKick.Engine.Audio;
using CurveKick.Engine.Resources;
using CurveKick.Engine.Tests.Resources.Fixtures;

namespace CurveKick.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    // Half a second of a quiet tone at 8 kHz.
    private static TempContent WithClip(out AudioClip clip)
    {
        var content = new TempContent();
        Directory.CreateDirectory(Path.Combine(content.Root, "sounds"));
        var pcm = new short[4000];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)(3000 * Math.Sin(i * 0.3));
        WavFile.WriteMono16(Path.Combine(content.Root, "sounds", "tone.wav"), pcm, 8000);
        // The template names the clip by its path without extension, the same key the Load call
        // below uses. The test relies on both giving the same AudioClip object.
        content.Write("templates/speaker.json", """{ "components": [ { "type": "AudioSource", "clip": { "asset": "sounds/tone" }, "volume": 0.5 } ] }""");
        clip = content.World.Resources.Load<AudioClip>("sounds/tone");
        return content;
    }

    [Fact]
    public void A_clip_from_content_plays_for_its_length_over_its_pitch_on_a_world_without_a_device()
    {
        using var content = WithClip(out var clip);
        var source = content.World.Resources.Instantiate("templates/speaker").GetComponent<AudioSource>()!;
        content.World.Run(1);

        // 4000 samples at 8000 per second make 0.5 s.
        Assert.Equal(0.5f, clip.Length, 4);
        Assert.Same(clip, source.Clip);
        Assert.Equal(0.5f, source.Volume);
        Assert.False(AudioSystem.Of(content.World).Output.IsAvailable);

        // At double pitch the half-second clip lasts 0.25 s, so it still plays after 0.2 s and has
        // ended after 0.3 s.
        source.Pitch = 2f;
        source.Play();
        content.World.RunFor(0.2f);
        Assert.True(source.IsPlaying);
        content.World.RunFor(0.1f);
        Assert.False(source.IsPlaying);

        // Played again it starts from the beginning; a loop plays until stopped.
        source.Pitch = 1f;
        source.Loop = true;
        source.Play();
        // Two seconds is four lengths of the clip, so only looping can keep it playing.
        content.World.RunFor(2f);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);

        source.Play();
        // Disabling the component must end playback by itself, without a call to Stop.
        source.Enabled = false;
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_source_plays_on_the_output_the_host_gives_and_destroying_it_frees_its_voice()
    {
        using var content = WithClip(out var clip);
        var output = new RecordingOutput();
        // The output is replaced before the source plays, so the recorder sees the voice from its
        // first call.
        AudioSystem.Of(content.World).Output = output;
        var source = new GameObject(content.World, "Speaker").AddComponent<AudioSource>();
        source.Clip = clip;

        // A volume of 2 must reach the output as 1, while the later change to 0.25 is passed on
        // during playback.
        source.Volume = 2f;
        source.Play();
        source.Volume = 0.25f;
        content.World.Destroy(source.GameObject);
        // Destruction takes effect within a frame, so one has to run before the stop and release
        // calls can be expected.
        content.World.Run(1);

        Assert.Equal(["play tone loop=False volume=1 pitch=1", "volume 0.25", "stop", "release"], output.Calls);
    }

    [Fact]
    public void A_broken_sound_file_is_a_content_error_naming_the_file()
    {
        // The text has the RIFF and WAVE marks of a wave file but no format chunk, so it gets past
        // the header and fails on the missing chunk.
        using var content = new TempContent().Write("sounds/broken.wav", "RIFF....WAVEdata");

        var e = Assert.Throws<ContentException>(() => content.World.Resources.Load<AudioClip>("sounds/broken"));

        Assert.Contains("broken.wav", e.Message);
        Assert.Contains("no 'fmt ' chunk", e.Message);
    }

    /// <summary>
    /// Writes the calls that matter as text in order, leaving out the voice number. Update and
    /// Dispose add nothing, so running frames does not disturb the expected list.
    /// </summary>
    private sealed class RecordingOutput : IAudioOutput
    {
        public List<string> Calls { get; } = new();
        public bool IsAvailable => true;
        public void Play(int voice, AudioClip clip, bool loop, float volume, float pitch) =>
            Calls.Add($"play {Path.GetFileNameWithoutExtension(clip.File)} loop={loop} volume={volume} pitch={pitch}");
        public void Stop(int voice) => Calls.Add("stop");
        public bool IsPlaying(int voice) => false;
        public void SetVolume(int voice, float volume) => Calls.Add($"volume {volume}");
        public void SetPitch(int voice, float pitch) => Calls.Add($"pitch {pitch}");
        public void Release(int voice) => Calls.Add("release");
        public void Update() { }
        public void Dispose() { }
    }
}
