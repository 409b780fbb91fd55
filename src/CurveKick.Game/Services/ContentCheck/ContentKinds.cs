/*
 * Maps each content file to the check that ContentChecker runs on it, and holds the routines
 * behind those checks. The checker takes the first entry that claims a path, sorts the claimed
 * files by depth, then calls each entry's delegate with one shared World and the path relative to
 * the content folder. A check passes by returning and fails by throwing; one exception becomes one
 * reported problem, so routines that can find several faults join them into a single message. Json
 * stays outside the table as the fallback for a .json path that no entry claims.
 */
using System.Text.Json;
using CurveKick.Engine.Audio;
using CurveKick.Engine.Resources;
using CurveKick.Engine.Ui;
using CurveKick.Game.Actors;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Generation;
using CurveKick.Game.Missions;
using CurveKick.Game.Actors.Humans.Model;
using CurveKick.Game.Shop.ZeltoShop;

namespace CurveKick.Game.Services.ContentCheck;

/// <summary>
/// The game's content kinds, most specific first. Each check loads the file the way the game does
/// and then asks what the game would ask of it (a stage template is built, a list's paths must name
/// files that exist). A new folder of content gets a kind here; until then its JSON files are
/// still read as JSON.
/// </summary>
public static class ContentKinds
{
    /// <summary>A JSON file no kind claims: it must at least be JSON (comments and trailing commas allowed).</summary>
    public static readonly ContentKind Json = new("json", "", ".json", false, static (world, path) => ReadJson(world, path));

    /// <summary>
    /// Order decides ownership, because the first matching entry wins: "ui/widgets" must precede
    /// "ui", and "levels.json" must precede the plain ".json" entry of the same folder, or the
    /// broader check would take the file. Depth decides only when a check runs: plain templates (1)
    /// come before stage templates (2), and those before the level list (3). Entries marked true
    /// also run when the checker is asked for essential kinds only.
    /// </summary>
    public static readonly IReadOnlyList<ContentKind> BuiltIn = new ContentKind[]
    {
        // The engine's own test fixtures: their components live in the engine's tests.
        new("engine test sample", "templates/samples", ".json", false, static (world, path) => ReadJson(world, path).Dispose()),
        new("stage template", "templates/stages", ".t.json", false,
            static (world, path) => StageFactory.For(world).Prototype(path), Depth: 2),
        new("template", "templates", ".json", false,
            static (world, path) => world.Resources.Load<GameObject>(WithoutExtension(path)), Depth: 1),
        new("level list", "levels", "levels.json", true, static (world, path) => CheckLevelList(world, path), Depth: 3),
        new("level template", "levels", ".json", true,
            static (world, path) => world.Resources.Load<GameObject>(WithoutExtension(path)), Depth: 2),
        new("generator", "generation", "generator.json", false, static (world, path) => CheckGenerator(world, path), Depth: 3),
        new("tuning", "tuning", ".json", true, static (world, path) => CheckTuning(world, path)),
        new("stage kit", "stage_kits", ".json", false, static (world, path) => CheckStageKit(world, path)),
        new("obstacle kit", "kits", ".json", false, static (world, path) =>
            KitBuilder.BuildTemplate(world, KitData.Load(Full(world, path)), EffectLibrary.For(world).Get)),
        new("effect", "effects", ".json", false, static (world, path) => EffectPreset.Load(Full(world, path))),
        new("animation clip", "animations/clips", ".clip.json", true, static (world, path) =>
            AnimationLibrary.For(world).GetClip(Path.GetFileName(path)[..^AnimationLibrary.ClipSuffix.Length])),
        new("animation controller", "animations", AnimationLibrary.ControllerSuffix, true,
            static (world, path) => AnimationLibrary.For(world).GetControllerFile(Full(world, path)), Depth: 1),
        new("material", "materials", ".json", false,
            static (world, path) => world.Resources.Load<Material>(WithoutExtension(path))),
        new("mesh", "meshes", ".mesh.json", false,
            static (world, path) => world.Resources.Load<Mesh>(path[..^".mesh.json".Length])),
        new("human rig", "humans", "rig.json", true, static (world, _) => HumanTemplates.For(world).Settings.ToString()),
        new("human skin", "humans", ".json", true, static (world, path) => CheckSkin(world, path), Depth: 1),
        new("shop", "shop", "goods.json", true, static (world, _) => CheckShop(world), Depth: 2),
        new("missions", "missions", ".json", false, static (world, path) => SpecialEventData.Load(Full(world, path))),
        new("translations", "translations", ".json", false, static (world, path) => CheckTranslations(world, path)),
        new("sound", "sounds", ".wav", false, static (world, path) => world.Resources.Load<AudioClip>(path[..^".wav".Length])),
        new("feedback", "feedback", ".json", false,
            static (world, path) => world.Resources.Load<GameObject>(WithoutExtension(path)), Depth: 1),
        new("reminder texts", "notifications", "messages.json", false, static (world, path) => CheckReminders(world, path)),
        new("analytics settings", "services", "analytics.json", false,
            static (world, path) => world.Resources.LoadJson<Services.Analytics.AnalyticsSettings>(WithoutExtension(path))),
        new("cross-promotion settings", "services", "crosspromo.json", false,
            static (world, path) => world.Resources.LoadJson<CrossPromo.CrossPromoSettings>(WithoutExtension(path))),
        new("country lookup settings", "services", "geolocation.json", false,
            static (world, path) => world.Resources.LoadJson<CrossPromo.GeolocationSettings>(WithoutExtension(path))),
        new("interface translations", Localization.Folder, ".json", false, static (world, path) => CheckLocalization(world, path)),
        new("interface sprites", "ui", UiSprites.TablePath["ui/".Length..] + ".json", false, static (world, _) => CheckSprites(world)),
        new("interface widget", "ui/widgets", ".json", false,
            static (world, path) => world.Resources.Load<GameObject>(WithoutExtension(path)), Depth: 1),
        new("purchases", "services", "purchases.json", false, static (world, path) =>
            Faults(world.Resources.LoadJson<Purchases.PurchaseSettings>(WithoutExtension(path)).Problems())),
        new("splash picture", "splash", ".json", false,
            static (world, path) => world.Resources.Load<GameObject>(WithoutExtension(path))),
        new("interface template", "ui", ".json", false,
            static (world, path) => world.Resources.Load<GameObject>(WithoutExtension(path)), Depth: 2),
    };

    private static void CheckReminders(World world, string path)
    {
        // LoadJson takes the path without its extension, so a syntax or binding error already ends
        // the check here.
        var texts = world.Resources.LoadJson<Services.Notifications.NotificationTexts>(WithoutExtension(path));
        // The null line leaves the problem without a place, since the checker reads one only from
        // a ContentException that carries a line number.
        if (texts.variants.Count == 0) throw new ContentException(path, null, "no reminder variants");
        // The body is empty because walking the sequence is itself the check: a bad part can only
        // show as an exception while the terms are produced.
        foreach (var _ in texts.Terms()) { } // every part is a text or a term
    }

    private static string Full(World world, string path) => Path.Combine(world.Resources.ContentRoot, path);

    /// <summary>Reports a file's own list of faults as one problem.</summary>
    public static void Faults(IReadOnlyList<string> faults)
    {
        // An empty list passes. Two faults "a" and "b" become one exception reading "a; b", and so
        // one entry in the report.
        if (faults.Count > 0) throw new InvalidDataException(string.Join("; ", faults));
    }

    /// <summary>
    /// Cuts the last five characters without looking at them, so it is only for paths that end in
    /// ".json". "levels/a.json" gives "levels/a", while "templates/stages/a.t.json" would keep its
    /// ".t".
    /// </summary>
    private static string WithoutExtension(string path) => path[..^".json".Length];

    private static JsonDocument ReadJson(World world, string path)
    {
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        // A syntax error leaves as a JsonException, whose zero-based line number the checker
        // raises by one for its report. An unreadable file throws from the read instead.
        return JsonDocument.Parse(File.ReadAllBytes(Full(world, path)), options);
    }

    private static void CheckTuning(World world, string path)
    {
        var full = Full(world, path);
        // Only the file name picks the loader, so a file in a subfolder of "tuning" is treated
        // like one at the top. A name without a loader of its own is merely parsed as JSON.
        switch (Path.GetFileName(path))
        {
            case ShotTuning.FileName: ShotTuning.Load(full); break;
            case CameraTuning.FileName: CameraTuning.Load(full); break;
            case BallTuning.FileName: BallTuning.Load(full); break;
            default: ReadJson(world, path).Dispose(); break;
        }
    }

    private static void CheckStageKit(World world, string path)
    {
        // The typed loaders take a full path on disk, while the fallback below works from the
        // relative one.
        var full = Full(world, path);
        switch (Path.GetFileName(path))
        {
            case CoinKitData.FileName: CoinKitData.Load(full); break;
            case GameKeyKitData.FileName: GameKeyKitData.Load(full); break;
            case GoalKitData.FileName: GoalKitData.Load(full); break;
            case TargetKitData.FileName: TargetKitData.Load(full); break;
            default: ReadJson(world, path).Dispose(); break;
        }
    }

    /// <summary>The fixed list: every level playable, every stage a template file that exists.</summary>
    private static void CheckLevelList(World world, string path)
    {
        var list = world.Resources.LoadJson<FixedLevelList>(WithoutExtension(path));
        var faults = new List<string>();
        if (list.levels.Count == 0) faults.Add("the list holds no level");
        for (int i = 0; i < list.levels.Count; i++)
        {
            // Only InvalidDataException is collected with the level's index; another exception
            // type ends the whole check at once. After a collected fault the level's stages are
            // skipped, and the loop goes on to the next level.
            try { list.LevelFor(i); }
            catch (InvalidDataException e) { faults.Add($"levels[{i}]: {e.Message}"); continue; }
            var stages = list.levels[i].stages;
            // Indexes in the message count from zero as in the JSON array, so
            // "levels[2].stages[0]" is the first stage of the third level.
            for (int s = 0; s < stages.Count; s++)
                if (!TemplateExists(world, stages[s])) faults.Add($"levels[{i}].stages[{s}]: no template '{stages[s]}'");
        }
        if (faults.Count > 0) throw new InvalidDataException(string.Join("; ", faults));
    }

    /// <summary>The generator's data by its own rules, and every template it names must exist.</summary>
    private static void CheckGenerator(World world, string path)
    {
        var data = GeneratorData.Load(Full(world, path));
        // The set lists a template once however many entries name it, and ordinal order keeps the
        // message the same from run to run.
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var entry in data.prefabPaths)
            foreach (var p in entry.paths)
                if (!TemplateExists(world, p)) missing.Add(p);
        foreach (var challenge in data.challengeStages)
            foreach (var p in challenge.paths)
                if (!TemplateExists(world, p)) missing.Add(p);
        if (missing.Count > 0) throw new InvalidDataException($"names templates that do not exist: {string.Join(", ", missing)}");
    }

    /// <summary>
    /// Accepts a path with or without its extension: "templates/a" and "templates/a.json" both look
    /// for the same file. A blank path counts as missing. Only existence is tested here; whether
    /// the template loads is left to the template kinds.
    /// </summary>
    private static bool TemplateExists(World world, string path) =>
        !string.IsNullOrWhiteSpace(path) && File.Exists(Full(world, path.EndsWith(".json", StringComparison.Ordinal) ? path : path + ".json"));

    /// <summary>The skin library is read whole (the defaults with every skin); a skin's file is then built into its model.</summary>
    private static void CheckSkin(World world, string path)
    {
        // Fetching the library comes first for every file of this kind, so a fault it throws fails
        // the check even for a file outside the skin folder, which gets no further test.
        var library = HumanSkinLibrary.For(world);
        if (path.StartsWith("humans/" + HumanSkinLibrary.SkinFolder + "/", StringComparison.Ordinal))
        {
            var id = Path.GetFileNameWithoutExtension(path);
            // The file name without extension serves as the skin id. A file can exist on disk
            // under an id that the library does not hold, and this reports that before a build is
            // tried.
            if (!library.Contains(id)) throw new InvalidDataException($"the skin library has no skin '{id}'");
            HumanTemplates.For(world).Human(id);
        }
    }

    private static void CheckShop(World world)
    {
        var goods = ZeltoShopGoods.Load(world);
        // Goods without a skin path are passed over; the others have their model loaded. The
        // shop's depth of 2 puts this after the skin files (1), so a broken skin is met first in
        // its own file.
        foreach (var good in goods.Goods)
            if (!string.IsNullOrEmpty(good.SkinPrefabPath)) HumanTemplates.For(world).Load(good.SkinPrefabPath);
    }

    /// <summary>A language table: readable, and every English term translated with its "{0}" kept.</summary>
    private static void CheckLocalization(World world, string path)
    {
        var code = Path.GetFileNameWithoutExtension(path);
        if (!Localization.IsValidCode(code)) throw new InvalidDataException($"'{code}' is not a language code (two or three lower-case letters)");
        // A log of its own keeps the messages tied to this one table, because those at Warning and
        // above are turned into faults below.
        var log = new Log();
        var table = new Localization(world.Resources.ContentRoot, log);
        // A failed load is signalled by false rather than by an exception, so the reason is taken
        // from the log, with the fixed text used when nothing was logged there.
        if (!table.SetLanguage(code)) throw new InvalidDataException(Problems(log, "the table could not be read"));
        // The English file supplies the list of terms to test, so a term found only in the
        // translation is not compared.
        using var english = ReadJson(world, Localization.Folder + "/" + Localization.DefaultLanguage + ".json");
        var faults = new List<string>();
        foreach (var term in english.RootElement.GetProperty("terms").EnumerateObject())
        {
            var text = table.Get(term.Name);
            // The test works both ways: a translation that drops "{0}" fails, and so does one that
            // adds it where the English text has none.
            if (term.Value.GetString()!.Contains("{0}") != text.Contains("{0}")) faults.Add($"\"{term.Name}\": the translation must keep {{0}} as the English text does");
        }
        // Reading the log after the loop takes in whatever the lookups logged as well as the
        // messages of the load.
        foreach (var e in log.Recent) if (e.Level >= LogLevel.Warning) faults.Add(e.Message);
        if (faults.Count > 0) throw new InvalidDataException(string.Join("; ", faults));
    }

    /// <summary>The sprite table: every SVG in its folders has a size, every border names a sprite.</summary>
    private static void CheckSprites(World world)
    {
        var log = new Log();
        var sprites = UiSprites.Load(world.Resources.ContentRoot, log);
        // An empty table is written to the same log as an error, so the single test below covers
        // it together with the faults found by the load.
        if (sprites.All.Count == 0) log.Error("no sprites: the table names no folder with SVG drawings");
        if (log.Recent.Any(e => e.Level >= LogLevel.Warning)) throw new InvalidDataException(Problems(log, "sprite table"));
    }

    private static string Problems(Log log, string fallback)
    {
        // Keeps messages of Warning and above in log order.
        var lines = log.Recent.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message).ToList();
        return lines.Count > 0 ? string.Join("; ", lines) : fallback;
    }

    /// <summary>A translation file is one object of texts.</summary>
    private static void CheckTranslations(World world, string path)
    {
        using var doc = ReadJson(world, path);
        // Broken syntax has already thrown in ReadJson. A root such as "[]" is valid JSON but
        // fails here; the values inside the object are not examined.
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("a translation file is one JSON object");
    }
}
