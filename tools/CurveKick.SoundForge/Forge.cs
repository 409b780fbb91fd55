/*
 * Command-line driver that renders sound recipes to WAV files and judges the results. Run parses
 * the arguments, loads the recipe book, then renders each chosen recipe, writes it unless only
 * checking, and reads the file back from disk to measure it. The table goes to the output writer
 * and problems go to the error writer. A sound that fails does not stop the others; failures are
 * totalled for the exit code.
 */
using System.Globalization;
using CurveKick.Engine.Audio;
using CurveKick.Engine.Resources;
using CurveKick.SoundForge.Measure;
using CurveKick.SoundForge.Recipes;
using CurveKick.SoundForge.Synthesis;

namespace CurveKick.SoundForge;

/// <summary>
/// Renders the game's sounds from "content/sounds/recipes.json" into "content/sounds/NAME.wav" and
/// prints what each measures. <c>--check</c> writes nothing: it measures the files as they are and
/// says which differ from their recipe or fail a check. <c>--only NAME</c> does one sound.
/// </summary>
public static class Forge
{
    /// <summary>
    /// Returns 0 when all chosen sounds pass or help is shown, 1 when a sound has problems or the
    /// recipes cannot be loaded, and 2 for a bad argument or an unknown sound name.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        bool check = false;
        string? only = null, dir = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--check": check = true; break;
                // Without a value after it, the option fails this guard and falls to the default
                // case as an unknown argument.
                case "--only" when i + 1 < args.Length: only = args[++i]; break;
                case "--dir" when i + 1 < args.Length: dir = args[++i]; break;
                case "--help":
                    output.WriteLine("soundforge [--check] [--only NAME] [--dir FOLDER]");
                    output.WriteLine("  renders content/sounds/recipes.json into content/sounds/*.wav and measures every file;");
                    output.WriteLine("  --check only measures and compares the files with their recipes (exit 1 on a problem)");
                    return 0;
                default:
                    errors.WriteLine($"soundforge: unknown argument '{args[i]}' (try --help)");
                    return 2;
            }
        }
        dir ??= Path.Combine(ContentPaths.DefaultRoot, "sounds");
        SoundBook book;
        try { book = SoundBook.Load(Path.Combine(dir, SoundBook.FileName)); }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            errors.WriteLine($"soundforge: {e.Message}");
            return 1;
        }

        int failures = 0;
        output.WriteLine(Row("sound", "length", "peak", "loud", "attack", "tail", "centroid", "dominant", "gain", "kB"));
        foreach (var recipe in book.sounds)
        {
            if (only != null && recipe.name != only) continue;
            string file = Path.Combine(dir, recipe.name + ".wav");
            // Rendered in check mode too, because the comparison and the gain column need it.
            var pcm = Master.Render(recipe, book.sampleRate, out var report);
            if (!check) WavFile.WriteMono16(file, pcm, book.sampleRate);

            var problems = new List<string>();
            float[] samples;
            WavInfo info;
            // Measuring what is on disk, not the buffer just rendered, covers the writing and
            // reading as well.
            try { samples = WavFile.ReadSamples(file, out info); }
            catch (Exception e) when (e is IOException or InvalidDataException)
            {
                errors.WriteLine($"{recipe.name}: {e.Message}");
                failures++;
                continue;
            }
            if (info.SampleRate != book.sampleRate || info.Channels != 1) problems.Add($"{info.SampleRate} Hz, {info.Channels} channels; the recipes make {book.sampleRate} Hz mono");
            // Only useful when checking: otherwise the file was written from this same buffer a
            // moment ago.
            if (check && !SameAsRender(samples, pcm)) problems.Add("differs from what its recipe renders now (run the forge)");
            var figures = SoundFigures.Of(samples, info.SampleRate);
            problems.AddRange(figures.Problems(recipe));
            // Loops show "loop" in place of a tail level, as they are not required to end in
            // silence. An "L" after the gain marks a sound held down by its peak limit.
            output.WriteLine(Row(recipe.name, F(figures.Length, "F2"), F(figures.PeakDb, "F1"), F(figures.LoudnessDb, "F1"),
                F(figures.Attack * 1000, "F0") + "ms", recipe.loop ? "loop" : F(figures.TailDb, "F0"), F(figures.Centroid, "F0"),
                F(figures.Dominant, "F0"), F(report.GainDb, "F1") + (report.PeakLimited ? "L" : ""), F(new FileInfo(file).Length / 1024.0, "F0")));
            foreach (var p in problems) errors.WriteLine($"  {recipe.name}: {p}");
            // Counts sounds, not problems: three complaints about one sound add one failure.
            if (problems.Count > 0) failures++;
        }
        if (only != null && !book.sounds.Exists(s => s.name == only))
        {
            errors.WriteLine($"soundforge: no recipe '{only}'");
            return 2;
        }
        output.WriteLine(failures == 0 ? "all sounds pass" : $"{failures} sound(s) with problems");
        return failures == 0 ? 0 : 1;
    }

    /// <summary>The file holds what the recipe renders, give or take the last bit a different maths library may round.</summary>
    public static bool SameAsRender(float[] file, short[] render)
    {
        // A different length is a mismatch at once, and makes the shared index below valid for
        // both arrays.
        if (file.Length != render.Length) return false;
        // File samples are scaled back to 16-bit steps before comparing. Against a rendered 1000,
        // a file value of 1002 passes and 1003 does not.
        for (int i = 0; i < file.Length; i++)
            if (Math.Abs(file[i] * 32768f - render[i]) > 2.5f) return false;
        return true;
    }

    private static string F(double v, string format) => v.ToString(format, CultureInfo.InvariantCulture);

    private static string Row(params string[] cells)
    {
        // One width per column, so a row can have at most ten cells. Padding never cuts, so a
        // longer cell pushes the rest of its row to the right.
        var widths = new[] { 20, 7, 6, 6, 7, 5, 9, 9, 6, 5 };
        var s = new System.Text.StringBuilder();
        for (int i = 0; i < cells.Length; i++) s.Append(i == 0 ? cells[i].PadRight(widths[i]) : cells[i].PadLeft(widths[i]));
        return s.ToString();
    }
}
