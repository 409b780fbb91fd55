using CurveKick.StageForge.Calibration;
using CurveKick.StageForge.Layout;
using CurveKick.StageForge.Output;
using CurveKick.StageForge.Recipes;

namespace CurveKick.StageForge;

/// <summary>
/// The stage library's generator. <c>generate</c> writes every template of "library/recipes.json"
/// at its calibrated tightness; <c>calibrate</c> plays each template with the shot solver and moves
/// its tightness until the share of scoring drags falls in its band; <c>measure</c> only records the
/// shares in "library/difficulty.json". A name filter (a prefix such as "city/" or "field/easy_01")
/// limits any command to some templates.
/// </summary>
public static class Forge
{
    public const string Usage = """
        stageforge generate|calibrate|measure [--content DIR] [--only PREFIX]... [--cores N]
          generate   write the templates of library/recipes.json at their calibrated tightness
          calibrate  find each template's tightness with the shot solver, then write and measure it
          measure    solve the written templates and record the figures in library/difficulty.json
          --cores N  let the solver use N cores (default: all)
        """;

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Length == 0 || args[0] is "-h" or "--help")
        {
            output.WriteLine(Usage);
            return args.Length == 0 ? 2 : 0;
        }
        string command = args[0];
        string? content = null;
        var only = new List<string>();
        for (int i = 1; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--content" when i + 1 < args.Length: content = args[++i]; break;
                case "--only" when i + 1 < args.Length: only.Add(args[++i]); break;
                case "--cores" when i + 1 < args.Length && int.TryParse(args[i + 1], out int cores) && cores > 0:
                    Calibrator.Cores = cores;
                    i++;
                    break;
                default:
                    error.WriteLine($"stageforge: unknown option '{args[i]}'\n{Usage}");
                    return 2;
            }
        }
        content ??= FindContent();
        if (content == null)
        {
            error.WriteLine("stageforge: no content folder found (a folder 'content' holding content.json); pass --content DIR");
            return 1;
        }
        try
        {
            var book = RecipeBook.Load(content);
            var chosen = book.templates.Where(t => only.Count == 0 || only.Any(p => t.name.StartsWith(p, StringComparison.Ordinal))).ToList();
            if (chosen.Count == 0)
            {
                error.WriteLine("stageforge: no template matches the filter");
                return 1;
            }
            switch (command)
            {
                case "generate":
                    var calibration = CalibrationFile.Load(content);
                    foreach (var t in chosen) output.WriteLine(WriteTemplate(content, book, t, calibration));
                    return 0;
                case "calibrate":
                    return Calibrator.Calibrate(content, book, chosen, output);
                case "measure":
                    return Calibrator.Measure(content, book, chosen, output);
                default:
                    error.WriteLine($"stageforge: unknown command '{command}'\n{Usage}");
                    return 2;
            }
        }
        catch (InvalidDataException e)
        {
            error.WriteLine($"stageforge: {e.Message}");
            return 1;
        }
    }

    /// <summary>Writes one template at its calibrated tightness (or the recipe's starting one); returns its content path.</summary>
    public static string WriteTemplate(string content, RecipeBook book, TemplateRecipe t, CalibrationFile calibration)
    {
        float tightness = t.tightness;
        int variant = 0;
        if (calibration.templates.TryGetValue(t.name, out var e))
        {
            tightness = e.tightness;
            variant = e.variant;
        }
        return WriteTemplate(content, book, t, tightness, variant);
    }

    /// <summary>
    /// Writes one template; one that needs a component or piece kind the game does not have yet goes
    /// to library/pending instead (and the message says what it lacks). Returns what was written.
    /// </summary>
    public static string WriteTemplate(string content, RecipeBook book, TemplateRecipe t, float tightness, int variant)
    {
        var node = LayoutBuilder.Build(book, t, tightness, variant, out var note);
        var path = RecipeBook.PathOf(t);
        var pending = PendingPathOf(t);
        var missing = GameTypes.Missing(node);
        var (write, stale) = missing.Count == 0 ? (path, pending) : (pending, path);
        var file = Path.Combine(content, write);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, TemplateWriter.Write(node, note));
        if (File.Exists(Path.Combine(content, stale))) File.Delete(Path.Combine(content, stale));
        return missing.Count == 0 ? path : $"{pending} (pending: the game has no {string.Join(", ", missing)})";
    }

    /// <summary>Where a template waits for the game to have what it needs.</summary>
    public static string PendingPathOf(TemplateRecipe t) => $"library/pending/{t.name}.t.json";

    /// <summary>The content folder above the working directory or the tool.</summary>
    public static string? FindContent()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(candidate, "content.json"))) return candidate;
            }
        }
        return null;
    }
}
