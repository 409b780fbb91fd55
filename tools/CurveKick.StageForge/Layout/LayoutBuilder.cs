/*
 * Turns one recipe into a tree of template nodes plus a sentence describing it. Build makes a
 * builder for a single use, Lay runs the placing steps in a set order, and Note joins the phrases
 * they left in told. The steps share one random stream, the goal position set by Goals, and two
 * ground maps: taken for all claimed ground, solid for pieces that stand still. Fixed pieces claim
 * their ground first; later ones search for a free spot and are left out when none is found.
 * Moving or adding a step can therefore change what the steps after it draw and where they fit.
 */
using System.Text.Json.Nodes;
using CurveKick.StageForge.Output;
using CurveKick.StageForge.Recipes;
using static CurveKick.StageForge.Layout.Json;

namespace CurveKick.StageForge.Layout;

/// <summary>
/// Lays out one template from its recipe: the same recipe, tightness and variant always give the
/// same stage. Tightness moves every span of the profile from loose to tight; the variant reseeds
/// the placement when no tightness brings a layout into its band.
/// </summary>
public sealed class LayoutBuilder
{
    private const float HumanRadius = 0.45f;
    /// <summary>
    /// Less than twice HumanRadius (0.9), so the ground discs of neighbours in a wall overlap and
    /// leave no gap between them.
    /// </summary>
    private const float WallSpacing = 0.8f;
    private const float CoinRadius = 0.35f;
    private const int Tries = 40;

    private readonly RecipeBook book;
    private readonly TemplateRecipe recipe;
    private readonly SceneryRecipe scenery;
    private readonly ProfileRecipe profile;
    private readonly Features f;
    private readonly float t;
    private readonly SplitMix rng;
    private readonly Occupancy taken = new();
    // What a coin must not sit in: standing pieces (a coin in a mover's lane is fair game).
    private readonly Occupancy solid = new();
    private readonly TemplateNode root;
    private readonly List<string> told = new();
    private readonly Dictionary<string, int> counters = new(StringComparer.Ordinal);
    /// <summary>
    /// Set by Goals and read by the keeper, the centre piece, the coins and both z searches, so
    /// Goals has to run before them.
    /// </summary>
    private float goalX, goalZ;

    private LayoutBuilder(RecipeBook book, TemplateRecipe recipe, float tightness, int variant)
    {
        this.book = book;
        this.recipe = recipe;
        scenery = book.SceneryOf(recipe);
        profile = book.ProfileOf(recipe);
        f = recipe.features;
        t = Math.Clamp(tightness, 0f, 1f);
        // Seed 3 with variant 2 gives 3 * 1000003 + 2 * 7919 = 3015847; variant 0 leaves the
        // seed's term alone.
        rng = new SplitMix((ulong)recipe.seed * 1_000_003UL + (ulong)variant * 7_919UL);
        root = new TemplateNode(recipe.name.Replace('/', '_'));
    }

    /// <summary>The template of <paramref name="recipe"/> at <paramref name="tightness"/> and <paramref name="variant"/>, and a line saying what is on it.</summary>
    public static TemplateNode Build(RecipeBook book, TemplateRecipe recipe, float tightness, int variant, out string note)
    {
        var builder = new LayoutBuilder(book, recipe, tightness, variant);
        builder.Lay();
        note = builder.Note();
        return builder.root;
    }

    private void Lay()
    {
        RootComponent();
        Ground();
        // Everything takes its random draws in a fixed order, so a change of tightness moves pieces
        // instead of reshuffling the stage.
        float wallSign = rng.Sign(), goalSign = rng.Sign(), coinSide = rng.Sign();
        Goals(goalSign);
        Keeper();
        Wall(wallSign);
        CentrePiece();
        Movers();
        Circlers();
        Scatter("Blocker", f.blockers, scenery.blockers, profile.blockerX.At(t), -wallSign, "in the lanes");
        Scatter("Breakable", f.breakables, scenery.breakables, profile.breakableX.At(t), wallSign, "to break");
        LooseDefenders();
        Targets();
        MarkedHumans();
        Decor();
        // With a wall the coins bend round the side opposite its offset. coinSide is drawn either
        // way, so switching the wall on or off does not shift the draws at that point.
        Coins(f.wall ? -wallSign : coinSide);
    }

    private void RootComponent()
    {
        var stage = new JsonObject
        {
            ["type"] = profile.root,
            ["stageType"] = scenery.stageType,
            ["stageComplexityType"] = recipe.complexity ?? profile.complexity,
        };
        if (scenery.isForSpecialEventStage) stage["isForSpecialEventStage"] = true;
        stage["ballPositionTransform"] = Ref("BallPosition");
        // Written after the fields above, so a profile can override them. Parsing the raw text
        // gives each stage nodes of its own, since a JsonNode can have only one parent.
        foreach (var (key, value) in profile.rootFields) stage[key] = JsonNode.Parse(value.GetRawText());
        // One shot more than there are marked humans, so 3 humans give 4 shots, unless the profile
        // sets its own count.
        if (profile.root == "HumanShootChallenge" && !profile.rootFields.ContainsKey("shotCount"))
            stage["shotCount"] = f.marked + 1;
        root.With(stage);
    }

    private void Ground()
    {
        var ground = Piece("Ground");
        ground["size"] = V(book.stageWidth, 0f, book.stageLength);
        ground["colorA"] = scenery.groundA;
        ground["colorB"] = scenery.groundB;
        ground["stripes"] = scenery.stripes;
        root.Add(new TemplateNode("Ground").At(0f, 0f, book.stageLength * 0.5f)).With(ground);
        // The name must stay equal to the path RootComponent refers to.
        root.Add(new TemplateNode("BallPosition").At(0f, 0f, book.ballZ));
        // Nothing stands on the ball's spot or right in front of the kick.
        taken.Disc(0f, book.ballZ, 1.6f);
        taken.Box(-1.2f, book.ballZ, 1.2f, book.ballZ + 3.5f);
    }

    private void Goals(float sign)
    {
        goalZ = profile.goalZ.At(t);
        goalX = f.offsetGoal ? sign * profile.goalX.At(t) : 0f;
        // These stages also skip the key anchor and the second goal below. goalZ still matters,
        // for it bounds the z searches: with 6 off the length here and 4 off in TryPlace, pieces
        // stop 10 short of the stage's end.
        if (f.targets > 0 || f.marked > 0)
        {
            // Challenges judged by discs or humans need no goal, but keep its ground clear for the look of it.
            goalZ = book.stageLength - 6f;
            return;
        }
        if (f.movingGoal)
        {
            float range = profile.movingGoalRange.At(t), duration = profile.movingGoalDuration.At(t);
            var piece = Piece("MovingGoal");
            piece["range"] = N(range);
            piece["duration"] = N(duration);
            piece["keyAnchor"] = f.key;
            root.Add(new TemplateNode("MovingGoal").At(goalX, 0f, goalZ)).With(piece);
            // Claims the whole sweep plus 4 to each side: a range of 2 takes 6 either side of
            // goalX.
            taken.Box(goalX - range - 4f, goalZ - 2.5f, goalX + range + 4f, goalZ + 2.5f);
            told.Add($"a goal carried {Say(range)} either side every {Say(duration)} s");
        }
        else
        {
            float scale = profile.goalScale.At(t);
            var piece = Piece("Goal");
            if (!f.key) piece["keyAnchor"] = false;
            var goal = root.Add(new TemplateNode("Goal").At(goalX, 0f, goalZ)).With(piece);
            if (MathF.Abs(scale - 1f) > 0.005f) goal.Scale = new System.Numerics.Vector3(MathF.Round(scale, 2), 1f, 1f);
            taken.Box(goalX - 2.5f * scale - 1.2f, goalZ - 2.5f, goalX + 2.5f * scale + 1.2f, goalZ + 2.5f);
            told.Add(goalX == 0f ? (scale > 1.005f ? $"a goal {Say(scale)} times as wide" : "the goal") : $"the goal {Say(MathF.Abs(goalX))} to the {(goalX < 0 ? "left" : "right")}");
        }
        if (f.key) told.Add("a key anchor");
        if (f.secondGoal)
        {
            float x = (goalX != 0f ? -MathF.Sign(goalX) : -sign) * 7f, z = goalZ - 3f;
            var second = root.Add(new TemplateNode("SecondGoal").At(x, 0f, z)).With(new JsonObject { ["type"] = "StagePiece", ["kind"] = "Goal", ["keyAnchor"] = false });
            // Yaw in degrees along the line from the ball: 7 to the right and 7 ahead of it gives
            // 45, and the same to the left gives -45.
            second.Yaw = MathF.Round(MathF.Atan2(x, z - book.ballZ) * 180f / MathF.PI, 1);
            taken.Disc(x, z, 3.5f);
            told.Add("a second goal to the " + (x < 0 ? "left" : "right"));
        }
    }

    private void Keeper()
    {
        // A keeper needs a standing goal: a moving one gets none, and stages with targets or
        // marked humans have no goal to guard.
        if (!f.keeper || f.movingGoal || f.targets > 0 || f.marked > 0) return;
        float scale = profile.goalScale.At(t);
        float range = profile.keeperRange.At(t) * scale, duration = profile.keeperDuration.At(t);
        var piece = Piece("Goalkeeper");
        piece["range"] = N(range);
        piece["duration"] = N(duration);
        root.Add(new TemplateNode("Keeper").At(goalX, 0f, goalZ - 0.7f)).With(piece);
        told.Add($"a keeper covering {Say(range)} every {Say(duration)} s");
    }

    private void Wall(float sign)
    {
        if (!f.wall) return;
        // Halves round to the even number, so 2.5 gives 2 and 3.5 gives 4; at least one defender
        // always stands.
        int n = Math.Max(1, (int)MathF.Round(profile.wallCount.At(t)));
        float z = profile.wallZ.At(t), cx = sign * profile.wallOffset.At(t);
        for (int i = 0; i < n; i++)
        {
            // Centres the row on cx: 3 defenders stand at -0.8, 0 and 0.8 from it, 4 at -1.2,
            // -0.4, 0.4 and 1.2.
            float x = cx + (i - (n - 1) * 0.5f) * WallSpacing;
            root.Add(new TemplateNode(Next("Wall")).At(x, 0f, z)).With(Piece("Defender"));
            Stand(x, z, HumanRadius);
        }
        told.Add(MathF.Abs(cx) < 0.3f ? $"a wall of {n}" : $"a wall of {n} {Say(MathF.Abs(cx))} to the {(cx < 0 ? "left" : "right")}");
    }

    private void CentrePiece()
    {
        if (!f.centrePiece || scenery.centrePieces.Count == 0) return;
        var kit = rng.Pick(scenery.centrePieces);
        // Behind the wall by 3.5, or halfway between ball and goal when there is no wall. The spot
        // is not tested for being free, only claimed for the pieces that follow.
        float z = f.wall ? profile.wallZ.At(t) + 3.5f : (book.ballZ + goalZ) * 0.5f;
        Obstacle(root, Next(Title(kit)), kit, 0f, z);
        Stand(0f, z, Radius(kit));
        told.Add($"a {Say(kit)} in the middle");
    }

    private void Movers()
    {
        for (int i = 0; i < f.movers && scenery.movers.Count > 0; i++)
        {
            var kit = rng.Pick(scenery.movers);
            float range = profile.moverRange.At(t), duration = profile.moverDuration.At(t) * rng.Range(0.9f, 1.1f);
            float delay = rng.Range(0f, duration), r = Radius(kit);
            float zDraw = rng.Value();
            // Kit, duration, delay and first z are drawn before this test, so a mover that finds
            // no lane has still used them up.
            if (!TryLane(zDraw, range + r, r, out float z)) continue;
            // Unique within the stage, which keeps the references below, such as Mover2/Body,
            // pointing at one node.
            var name = Next("Mover");
            var holder = root.Add(new TemplateNode(name).At(0f, 0f, z));
            float yaw = book.kits[kit].yaw;
            // From and To are relative to the holder, which sits on the middle line at z, so the
            // path runs from -range to range across the pitch.
            holder.Add(new TemplateNode("From").At(-range, 0f, 0f)).Yaw = yaw;
            holder.Add(new TemplateNode("To").At(range, 0f, 0f)).Yaw = yaw;
            var body = holder.Add(new TemplateNode("Body").At(-range, 0f, 0f));
            body.Yaw = yaw;
            body.With(new JsonObject { ["type"] = "Rigidbody", ["isKinematic"] = true, ["useGravity"] = false });
            body.With(new JsonObject
            {
                ["type"] = "MovingObstacle",
                ["movingTransform"] = Ref($"{name}/Body"),
                ["fromTransfrom"] = Ref($"{name}/From"),
                ["toTransform"] = Ref($"{name}/To"),
                ["startDelay"] = N(delay),
                ["toDuration"] = N(duration),
                // Constant speed: a car or a board crossing the pitch spends as long in every lane.
                ["isUseFromAsTo"] = true,
            });
            Obstacle(body, Title(kit), kit, null, null);
            taken.Box(-range - r, z - r, range + r, z + r);
            told.Add($"a {Say(kit)} shuttling {Say(range)} either side every {Say(duration)} s");
        }
    }

    private void Circlers()
    {
        float sign = rng.Sign();
        for (int i = 0; i < f.circlers && scenery.circlers.Count > 0; i++)
        {
            var kit = rng.Pick(scenery.circlers);
            float radius = profile.circleRadius.At(t), duration = profile.circleDuration.At(t) * rng.Range(0.9f, 1.1f);
            float angle = rng.Range(0f, 360f), zDraw = rng.Value();
            float cx = (i % 2 == 0 ? sign : -sign) * profile.circleX.At(t), r = Radius(kit);
            // Asks for a disc holding the whole circuit, radius plus kit, not just the starting
            // point.
            if (!TryPlace(cx, zDraw, radius + r, out float cz)) continue;
            var centre = Next("Circle");
            root.Add(new TemplateNode(centre).At(cx, 0f, cz));
            float a = angle * MathF.PI / 180f;
            var body = root.Add(new TemplateNode(Next("Circler")).At(cx + MathF.Cos(a) * radius, 0f, cz + MathF.Sin(a) * radius));
            body.With(new JsonObject { ["type"] = "Rigidbody", ["isKinematic"] = true, ["useGravity"] = false });
            body.With(new JsonObject
            {
                ["type"] = "CircularMovement",
                ["center"] = Ref(centre),
                ["radius"] = N(radius),
                ["angleDuration"] = N(duration),
                ["isNeedRotate"] = true,
            });
            Obstacle(body, Title(kit), kit, null, null);
            taken.Disc(cx, cz, radius + r);
            told.Add($"a {Say(kit)} circling {Say(radius)} round ({Say(cx)}, {Say(cz)}) every {Say(duration)} s");
        }
    }

    /// <summary>Kits standing in the lanes either side of the middle, alternating sides, the first on <paramref name="firstSide"/>.</summary>
    private void Scatter(string role, int count, List<string> kits, float x, float firstSide, string why)
    {
        int placed = 0;
        var names = new List<string>();
        for (int i = 0; i < count && kits.Count > 0; i++)
        {
            var kit = rng.Pick(kits);
            // With x = 3, a factor of 1.1 and firstSide -1, the first kit stands at -3.3. The side
            // follows i, not placed, so a kit that found no room still uses up its side.
            float side = i % 2 == 0 ? firstSide : -firstSide;
            float factor = rng.Range(0.9f, 1.15f), zDraw = rng.Value();
            if (!TryPlace(side * x * factor, zDraw, Radius(kit), out float z)) continue;
            Obstacle(root, Next(role), kit, side * x * factor, z);
            Stand(side * x * factor, z, Radius(kit));
            placed++;
            names.Add(Say(kit));
        }
        if (placed > 0) told.Add($"{string.Join(", ", names.Distinct())} {why}");
    }

    private void LooseDefenders()
    {
        float sign = rng.Sign();
        int placed = 0;
        for (int i = 0; i < f.defenders; i++)
        {
            float side = i % 2 == 0 ? sign : -sign;
            float x = side * profile.defenderX.At(t) * rng.Range(0.6f, 1.2f), zDraw = rng.Value();
            if (!TryPlace(x, zDraw, HumanRadius, out float z)) continue;
            root.Add(new TemplateNode(Next("Defender")).At(x, 0f, z)).With(Piece("Defender"));
            Stand(x, z, HumanRadius);
            placed++;
        }
        if (placed > 0) told.Add($"{placed} loose defender{(placed > 1 ? "s" : "")}");
    }

    private void Targets()
    {
        // Before the jitter of up to 0.8, three targets lie at z 9, 13.5 and 18. Math.Max keeps a
        // single target from dividing by zero and leaves it at 9. Discs are placed without a
        // free-ground test, then claimed.
        for (int i = 0; i < f.targets; i++)
        {
            // Discs up the pitch, each a little further and off to alternate sides, at heights a shot reaches.
            float z = 9f + i * 9f / Math.Max(1, f.targets - 1) + rng.Range(-0.8f, 0.8f);
            float x = (i % 2 == 0 ? 1f : -1f) * rng.Range(0.5f, 3.5f), y = rng.Range(0.5f, 1f);
            var disc = root.Add(new TemplateNode(Next("Target")).At(x, y, z)).With(Piece("Target"));
            disc.Yaw = MathF.Round(MathF.Atan2(x, z - book.ballZ) * 180f / MathF.PI, 1);
            Stand(x, z, 0.8f);
        }
        if (f.targets > 0) told.Add($"{f.targets} target discs to hit in turn");
    }

    private void MarkedHumans()
    {
        for (int i = 0; i < f.marked; i++)
        {
            // Within the sideways bend a shot reaches this close to the ball.
            float x = (i % 2 == 0 ? -1f : 1f) * rng.Range(0.5f, 2.5f), zDraw = rng.Value();
            if (!TryPlace(x, zDraw, 0.7f, out float z)) continue;
            root.Add(new TemplateNode(Next("Marked")).At(x, 0f, z)).With(Piece("MarkedHuman"));
            Stand(x, z, 0.7f);
        }
        if (f.marked > 0) told.Add($"{f.marked} marked humans to knock down");
    }

    private void Decor()
    {
        var names = new List<string>();
        for (int i = 0; i < f.decor && scenery.decor.Count > 0; i++)
        {
            var kit = rng.Pick(scenery.decor);
            float r = Radius(kit);
            // Both x and z are drawn anew on each attempt; after the last one the piece is dropped
            // and the note does not mention it.
            for (int attempt = 0; attempt < Tries; attempt++)
            {
                // Off the pitch by the kit's own size: a building stands further out than a hydrant.
                float x = rng.Sign() * rng.Range(6.5f + r, book.stageWidth * 0.5f - 1.5f + r * 0.6f), z = rng.Range(4f, book.stageLength - 2f);
                if (!taken.IsFree(x, z, r)) continue;
                Obstacle(root, Next(Title(kit)), kit, x, z);
                Stand(x, z, r);
                names.Add(Say(kit));
                break;
            }
        }
        if (names.Count > 0) told.Add($"{string.Join(", ", names.Distinct())} beside the pitch");
    }

    private void Coins(float side)
    {
        if (f.coins <= 0) return;
        // Sideways pull of the curve's middle control point. With the goal in the centre the curve
        // itself reaches at most half of it, 2 to 3.
        float bulge = rng.Range(4f, 6f);
        int placed = 0;
        for (int i = 0; i < f.coins; i++)
        {
            // Share of the way along the curve: three coins sit at 0.2, 0.525 and 0.85, clear of
            // both ends, and a single one at 0.5.
            float u = f.coins == 1 ? 0.5f : 0.2f + 0.65f * i / (f.coins - 1);
            // Along the bend a shot round the wall takes: a quadratic from the ball to the goal mouth.
            float x = 2f * u * (1f - u) * side * bulge + u * u * goalX;
            // Pulls towards a point halfway between ball and goal and ends 1.5 short of the goal;
            // at u = 0.5 this comes to (ballZ + goalZ) / 2 - 0.375.
            float z = (1f - u) * (1f - u) * book.ballZ + 2f * u * (1f - u) * (book.ballZ + goalZ) * 0.5f + u * u * (goalZ - 1.5f);
            bool ok = false;
            // Tries the spot on the curve first, then 0.6 outward and inward, then 1.2 outward and
            // inward; a coin with none of them free is left out.
            foreach (var dx in new[] { 0f, 0.6f * side, -0.6f * side, 1.2f * side, -1.2f * side })
            {
                if (!solid.IsFree(x + dx, z, CoinRadius)) continue;
                x += dx;
                ok = true;
                break;
            }
            if (!ok) continue;
            var piece = Piece("Coin");
            // Integer division spreads the values along the bend: 3 values over 5 coins give
            // indices 0, 0, 1, 1, 2, and a skipped coin does not shift the rest.
            piece["value"] = profile.coinValues[Math.Min(profile.coinValues.Length - 1, i * profile.coinValues.Length / f.coins)];
            root.Add(new TemplateNode(Next("Coin")).At(x, 0f, z)).With(piece);
            taken.Disc(x, z, CoinRadius);
            placed++;
        }
        if (placed > 0) told.Add($"{placed} coin{(placed > 1 ? "s" : "")} on the bend to the {(side < 0 ? "left" : "right")}");
    }

    /// <summary>A z between the kick and the goal where a disc of radius <paramref name="r"/> at x is free; the first try follows <paramref name="zDraw"/>.</summary>
    private bool TryPlace(float x, float zDraw, float r, out float z)
    {
        // Keeps 5 from the ball and 4 from the goal: with ballZ 2 and goalZ 24 the range is 7 to
        // 20, and a zDraw of 0.5 gives 13.5.
        float lo = book.ballZ + 5f, hi = goalZ - 4f;
        for (int attempt = 0; attempt < Tries; attempt++)
        {
            // Retries draw from the shared stream, so each one shifts the later draws of the
            // stage.
            float draw = attempt == 0 ? zDraw : rng.Value();
            z = lo + (hi - lo) * draw;
            if (taken.IsFree(x, z, r)) return true;
        }
        z = 0f;
        return false;
    }

    /// <summary>A z for a piece sweeping across <paramref name="halfWidth"/> either side of the middle.</summary>
    private bool TryLane(float zDraw, float halfWidth, float r, out float z)
    {
        float lo = book.ballZ + 5.5f, hi = goalZ - 4.5f;
        for (int attempt = 0; attempt < Tries; attempt++)
        {
            float draw = attempt == 0 ? zDraw : rng.Value();
            z = lo + (hi - lo) * draw;
            bool free = true;
            // Checks discs of radius r from edge to edge: a halfWidth of 5 with r 1 tests x from
            // -4 to 4 in steps of 1. The 0.01 keeps rounding from losing the last disc. r is the
            // step, so it must be above zero.
            for (float x = -halfWidth + r; x <= halfWidth - r + 0.01f && free; x += r) free = taken.IsFree(x, z, r);
            if (free) return true;
        }
        z = 0f;
        return false;
    }

    /// <summary>Takes ground for a piece that stands still.</summary>
    private void Stand(float x, float z, float r)
    {
        taken.Disc(x, z, r);
        // Stand is the only writer of solid, so a piece that coins must avoid has to be claimed
        // through here.
        solid.Disc(x, z, r);
    }

    private static void Obstacle(TemplateNode parent, string name, string kit, float? x, float? z)
    {
        var node = parent.Add(new TemplateNode(name));
        // Both must be given, or the node keeps its parent's origin, as the bodies of movers and
        // circlers need.
        if (x is { } px && z is { } pz) node.At(px, 0f, pz);
        node.With(Piece("Obstacle", kit));
    }

    private string Next(string role)
    {
        // A new role leaves n at 0, so numbering starts at 1: Wall1, Wall2.
        counters.TryGetValue(role, out int n);
        counters[role] = ++n;
        return role + n;
    }

    private float Radius(string kit) => book.kits[kit].radius;

    /// <summary>
    /// traffic_cone becomes TrafficCone. An empty part, as from a doubled underscore, would throw
    /// at w[0].
    /// </summary>
    private static string Title(string kit) => string.Concat(kit.Split('_').Select(w => char.ToUpperInvariant(w[0]) + w[1..]));

    private static string Say(string kit) => kit.Replace('_', ' ');

    private static string Say(float v) => TemplateWriter.Number(v);

    private string Note()
    {
        var what = recipe.note.Length > 0 ? recipe.note + " " : "";
        return $"{what}{Capital(scenery.folder)}, {Lower(recipe.profile)}: {string.Join("; ", told)}. Written by StageForge from library/recipes.json (seed {recipe.seed}).";
    }

    private static string Capital(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];

    private static string Lower(string s) => s.ToLowerInvariant();
}
