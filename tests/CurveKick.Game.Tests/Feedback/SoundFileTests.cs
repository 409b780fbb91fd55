/*
 * Compares the shipped sound files with the recipe book they are rendered from, and checks that
 * the game's sound list points at them. The book is loaded once, on first use, and supplies both
 * the test cases and the expected sample rate. For each recipe the wav file is read, the recipe is
 * rendered again, and the two are compared before the samples are measured. Further tests cover
 * the seam of a looping sound and the error given for files that cannot be read.
 */
using CurveKick.Engine.Audio;
using CurveKick.Engine.Resources;
using CurveKick.Game.Feedback;
using CurveKick.SoundForge;
using CurveKick.SoundForge.Measure;
using CurveKick.SoundForge.Recipes;
using CurveKick.SoundForge.Synthesis;

namespace CurveKick.Game.Tests.Feedback;

/// <summary>Every shipped sound file is what its recipe makes, and measures as a game sound should.</summary>
public class SoundFileTests
{
    private static readonly string Folder = Path.Combine(ContentPaths.DefaultRoot, "sounds");
    /// <summary>
    /// Loading waits until the first use, and the book is then shared by the tests of this class,
    /// so they must not change it.
    /// </summary>
    private static readonly Lazy<SoundBook> Book = new(() => SoundBook.Load(Path.Combine(Folder, SoundBook.FileName)));

    /// <summary>
    /// Hands out only the names, so each recipe shows up as a test case of its own, and a recipe
    /// added to the book is tested without any change here.
    /// </summary>
    public static TheoryData<string> Recipes()
    {
        var data = new TheoryData<string>();
        foreach (var s in Book.Value.sounds) data.Add(s.name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Recipes))]
    public void The_file_is_its_recipe_rendered_and_passes_every_check(string name)
    {
        var recipe = Book.Value.Find(name);
        var samples = WavFile.ReadSamples(Path.Combine(Folder, name + ".wav"), out var info);

        // The format comes first because the render below uses the file's own sample rate: once
        // that equals the book's rate, the comparison is made at the rate the book asks for. Files
        // must be mono with 16 bits a sample.
        Assert.Equal((Book.Value.sampleRate, 1, 16), (info.SampleRate, info.Channels, info.BitsPerSample));
        Assert.True(Forge.SameAsRender(samples, Master.Render(recipe, info.SampleRate, out _)),
            $"{name}.wav is not what its recipe renders: run the sound forge");
        var figures = SoundFigures.Of(samples, info.SampleRate);
        var problems = figures.Problems(recipe);
        // The measured figures go into the message with the list of problems, so a failure shows
        // how far off the sound is.
        Assert.True(problems.Count == 0, $"{name}: {string.Join("; ", problems)} ({figures})");
    }

    [Fact]
    public void Every_sound_of_the_game_has_one_clip_the_forge_makes_and_the_button_source_plays_the_click()
    {
        using var world = new World(new WorldOptions { RethrowExceptions = true });
        world.Scenes.Create("test");
        var manager = GameFeedback.Create(world);
        var made = Book.Value.sounds.ConvertAll(s => "sounds/" + s.name);

        foreach (var type in Enum.GetValues<GameSoundType>())
        {
            // None stands for no sound and is the one type allowed to lack an entry; a type added
            // to the enum fails here until the list has a clip for it.
            if (type == GameSoundType.None) continue;
            var entry = manager.Find(type);
            Assert.True(entry?.audioClip != null, $"{type} has no clip in the sound list");
            // The clip must also be one the book has a recipe for, so a file put in the folder by
            // hand does not pass.
            Assert.Contains(entry!.audioClip!.Name, made);
            Assert.InRange(entry.volume, 0.05f, 1f);
            Assert.Equal(0f, entry.delay);
        }
        // The button source carries its own clip, apart from the sound list, so the loop above
        // does not cover it.
        Assert.Equal("sounds/button_press", manager.audioSourceButton!.Clip!.Name);
    }

    [Fact]
    public void A_loop_runs_from_its_end_into_its_beginning_without_a_jump()
    {
        var recipe = new SoundRecipe
        {
            name = "hum", length = 1.0f, loop = true, loopCrossfade = 0.3f,
            layers = { new Layer { kind = "tone", wave = "saw", freq = [220f], vibrato = [5f, 0.5f], attack = 0.01f } },
        };
        var pcm = Master.Render(recipe, 32000, out _);
        // Dividing by 32768 brings the 16-bit values into the range from -1 up to just under 1:
        // -32768 becomes -1 and 16384 becomes 0.5.
        var samples = Array.ConvertAll(pcm, v => v / 32768f);
        var figures = SoundFigures.Of(samples, 32000);

        Assert.Empty(figures.Problems(recipe));
        // The wave at the seam moves like anywhere else in it: the step across it is an ordinary one.
        double largestStep = 0;
        for (int i = 1; i < samples.Length; i++) largestStep = Math.Max(largestStep, Math.Abs(samples[i] - samples[i - 1]));
        // The limit is taken from this wave itself, because a saw has steep steps of its own and a
        // fixed limit would not suit it. One percent is left for rounding.
        Assert.True(figures.LoopJump <= largestStep * 1.01, $"seam step {figures.LoopJump:F4}, largest step inside {largestStep:F4}");
    }

    /// <summary>
    /// The first text has a proper RIFF/WAVE start followed by an unrelated chunk name, so reading
    /// gets past the header and fails for want of the format chunk. The second already fails at its
    /// first four letters.
    /// </summary>
    [Theory]
    [InlineData("RIFF\0\0\0\0WAVEjunk", "no 'fmt ' chunk")]
    [InlineData("OggS", "not a RIFF/WAVE file")]
    public void A_sound_file_the_game_cannot_play_is_refused_with_the_reason(string start, string reason)
    {
        var file = Path.Combine(Path.GetTempPath(), $"curvekick-bad-{Guid.NewGuid():N}.wav");
        // WriteAllText writes UTF-8 without a byte order mark, so these plain characters become
        // exactly the same bytes and the file begins with its tag.
        File.WriteAllText(file, start);
        try
        {
            var e = Assert.Throws<InvalidDataException>(() => WavFile.ReadInfo(file));
            Assert.Contains(reason, e.Message);
        }
        finally { File.Delete(file); }
    }
}
