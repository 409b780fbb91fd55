/*
 * Describes an obstacle kit as read from JSON and refuses kits that KitBuilder could not wire
 * together. Both Load overloads hand the parsed kit to Validate along with the expected file name.
 * Validate first checks each part's own values, then lets a Census walk the part tree and count
 * breakable parts, decorations, wheels, anchors and root colliders. Those counts are compared with
 * the optional blocks, so a role and the settings it needs appear together. KitBuilder relies on
 * this when it reads breakingObstacle and christmasTree without a null check.
 */
using System.Numerics;
using CurveKick.Game.Gameplay;

namespace CurveKick.Game.Actors;

/// <summary>
/// An obstacle kit as data ("kits/&lt;name&gt;.json"): its kind, the parts it is built from and the
/// settings of the obstacle components it carries. Blocks are named after the components and their
/// keys after the components' fields; effects are named by their preset ("effects/&lt;name&gt;.json").
/// </summary>
public sealed class KitData
{
    public const string Folder = "kits";

    /// <summary>The kit's name; the file is "&lt;name&gt;.json".</summary>
    public required string name;
    public required ObstracleType obstracleType;
    /// <summary>Sceneries whose palette the kit is painted in.</summary>
    public List<StageType> sceneries = new();
    /// <summary>
    /// Top-level parts; each may carry children, so this is a forest hung under the kit's root.
    /// KitBuilder visits it in list order, and a part's index serves in its default object name.
    /// </summary>
    public required List<KitPart> parts;

    /// <summary>
    /// A null block means the kit goes without that component. Several blocks may be set at once,
    /// as long as Validate finds the parts that each one needs.
    /// </summary>
    public CollisionEffectSettings? collisionEffect;
    public HydrantSettings? hydrant;
    public BreakingSettings? breakingObstacle;
    public SnowManSettings? snowMan;
    public ChristmasTreeSettings? christmasTree;
    public CarSettings? car;

    public sealed class CollisionEffectSettings { public required string effectHandlerPrefab; }

    public sealed class HydrantSettings { public required string waterEffectPrefab; }

    public sealed class SnowManSettings { public required string snowDestroyEffectPrefab; }

    public sealed class BreakingSettings
    {
        public required float minVelocityForBreak;
        /// <summary>
        /// KitBuilder copies both offsets to each breakable part. Validate requires min to be no
        /// greater than max on each axis; equal values pass, so the default zero pair is valid.
        /// </summary>
        public Vector3 minOffset;
        public Vector3 maxOffset;
        public float forceCoefficient = 1f;
        /// <summary>Mass of a part that gives none.</summary>
        public float mass = 1f;
    }

    public sealed class ChristmasTreeSettings
    {
        public required float minVelocityForBreak;
        /// <summary>The decorations' <see cref="Equipment.forceCoefficient"/>.</summary>
        public float forceCoefficient = 1f;
        /// <summary>Mass of a decoration that gives none.</summary>
        public float mass = 0.2f;
    }

    public sealed class CarSettings { public required float speedCoefficient; }

    public static string PathOf(World world, string name) => world.Resources.FullPath($"{Folder}/{name}.json");

    /// <summary>The names of every kit file in the world's content folder, sorted.</summary>
    public static IReadOnlyList<string> Names(World world) => world.Resources.Names(Folder, ".json");

    /// <summary>
    /// The requested name doubles as the expected kit name, so a kit whose 'name' differs from its
    /// file is refused here instead of loading under two names.
    /// </summary>
    public static KitData Load(World world, string name) => ContentJson.Load<KitData>(world, $"{Folder}/{name}.json", k => k.Validate(name));

    /// <exception cref="InvalidDataException">The file is missing, malformed, misnamed or inconsistent.</exception>
    public static KitData Load(string path)
    {
        // The expected name is the path without folder and extension: "some/dir/barrel.json" must
        // hold a kit named "barrel".
        var fileName = Path.GetFileNameWithoutExtension(path);
        return ContentJson.Load<KitData>(path, k => k.Validate(fileName));
    }

    /// <summary>
    /// Throws InvalidDataException at the first problem found. With a null fileName the match
    /// between name and file is skipped, which suits kits that do not come from a file.
    /// </summary>
    internal void Validate(string? fileName = null)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new InvalidDataException("'name' is missing.");
        if (fileName != null && name != fileName) throw new InvalidDataException($"'name' is \"{name}\" but the file is \"{fileName}.json\".");
        // An enum field can hold a number that has no member, so the value is checked before
        // KitBuilder copies it to the obstacle components.
        if (!Enum.IsDefined(obstracleType)) throw new InvalidDataException($"'obstracleType' {obstracleType} is not a kind of obstacle.");
        // The pattern fails for a null list as well as an empty one.
        if (parts is not { Count: > 0 }) throw new InvalidDataException("'parts' must list at least one part.");
        // This pass must come before the census: KitPart.Validate recurses and rejects null
        // children, and the census then walks the lists without checking for null.
        for (int i = 0; i < parts.Count; i++)
            (parts[i] ?? throw new InvalidDataException($"'parts[{i}]' is null.")).Validate($"parts[{i}]");

        var census = new Census();
        for (int i = 0; i < parts.Count; i++) census.Visit(parts[i], $"parts[{i}]", inPiece: false);

        // KitBuilder takes a breakable part's offsets, force and fallback mass from this block, so
        // building would fail on null without it.
        if (census.Breakable > 0 && breakingObstacle == null) throw new InvalidDataException("Breakable parts need a 'breakingObstacle' block.");
        if (breakingObstacle != null)
        {
            if (census.Breakable == 0) throw new InvalidDataException("'breakingObstacle' needs at least one breakable part.");
            Gameplay.TuningJson.RequireAtLeast(breakingObstacle.minVelocityForBreak, 0f, "breakingObstacle.minVelocityForBreak");
            Gameplay.TuningJson.RequireFinite(breakingObstacle.minOffset, "breakingObstacle.minOffset");
            Gameplay.TuningJson.RequireFinite(breakingObstacle.maxOffset, "breakingObstacle.maxOffset");
            var (lo, hi) = (breakingObstacle.minOffset, breakingObstacle.maxOffset);
            // Axes are compared one by one: min (0, 2, 0) with max (1, 1, 1) is refused because of
            // Y alone.
            if (lo.X > hi.X || lo.Y > hi.Y || lo.Z > hi.Z) throw new InvalidDataException("'breakingObstacle.minOffset' must not exceed 'maxOffset' on any axis.");
            Gameplay.TuningJson.RequireAtLeast(breakingObstacle.forceCoefficient, 0f, "breakingObstacle.forceCoefficient");
            Gameplay.TuningJson.RequirePositive(breakingObstacle.mass, "breakingObstacle.mass");
        }
        if (snowMan != null)
        {
            RequireName(snowMan.snowDestroyEffectPrefab, "snowMan.snowDestroyEffectPrefab");
            // KitBuilder hands the snowman the BreakingObstacle component, which exists only when
            // this block does.
            if (breakingObstacle == null) throw new InvalidDataException("'snowMan' needs a 'breakingObstacle' block.");
        }

        if (census.Decorations > 0 && christmasTree == null) throw new InvalidDataException("Decoration parts need a 'christmasTree' block.");
        if (christmasTree != null)
        {
            if (census.Decorations == 0) throw new InvalidDataException("'christmasTree' needs at least one decoration part.");
            // Triggers count here, unlike in the hydrant check below, because the tree is wired to
            // both collision and trigger parts. Colliders inside decorations do not count, as they
            // belong to the decorations' own bodies.
            if (census.RootColliders == 0) throw new InvalidDataException("'christmasTree' needs a collider or trigger part to be struck through.");
            Gameplay.TuningJson.RequireAtLeast(christmasTree.minVelocityForBreak, 0f, "christmasTree.minVelocityForBreak");
            Gameplay.TuningJson.RequireAtLeast(christmasTree.forceCoefficient, 0f, "christmasTree.forceCoefficient");
            Gameplay.TuningJson.RequirePositive(christmasTree.mass, "christmasTree.mass");
        }

        if (census.Wheels > 0 && car == null) throw new InvalidDataException("Wheel parts need a 'car' block.");
        if (car != null)
        {
            if (census.Wheels == 0) throw new InvalidDataException("'car' needs at least one wheel part.");
            Gameplay.TuningJson.RequireFinite(car.speedCoefficient, "car.speedCoefficient");
        }

        if (hydrant != null)
        {
            RequireName(hydrant.waterEffectPrefab, "hydrant.waterEffectPrefab");
            // A solid collider inside a loose piece is not enough: the Hydrant component sits on
            // the root, whose body owns only the colliders outside pieces.
            if (census.RootSolids == 0) throw new InvalidDataException("'hydrant' needs a solid collider part to be struck.");
        }
        if (collisionEffect != null)
        {
            RequireName(collisionEffect.effectHandlerPrefab, "collisionEffect.effectHandlerPrefab");
            // Breakable parts count because they get the effect component too. Decorations do not,
            // since KitBuilder gives them none.
            if (census.RootSolids == 0 && census.Breakable == 0) throw new InvalidDataException("'collisionEffect' needs a solid collider part to be struck.");
        }
        // KitBuilder keeps a single anchor, so a second one would silently replace the first.
        // Having none is allowed.
        if (census.Anchors > 1) throw new InvalidDataException("At most one part may be the effect anchor.");
    }

    private static void RequireName(string? value, string key)
    {
        if (string.IsNullOrWhiteSpace(value)) throw new InvalidDataException($"'{key}' is missing.");
    }

    /// <summary>Counts the parts by what they do, checking that every piece can be struck.</summary>
    private sealed class Census
    {
        /// <summary>
        /// RootColliders includes triggers; RootSolids is the subset that are not triggers. Both
        /// leave out colliders that belong to a loose piece.
        /// </summary>
        public int Breakable, Decorations, Wheels, Anchors, RootColliders, RootSolids;

        /// <summary>
        /// Walks depth first. inPiece tells whether an ancestor is a loose piece, and key grows
        /// along the way, as in "parts[0].children[2]", so that errors point at the exact part.
        /// </summary>
        public void Visit(KitPart part, string key, bool inPiece)
        {
            bool piece = part.breakable || part.role == KitPartRole.Decoration;
            if (piece && inPiece) throw new InvalidDataException($"'{key}' is a loose piece inside another; pieces cannot nest.");
            if (part.breakable && part.role == KitPartRole.Decoration) throw new InvalidDataException($"'{key}' cannot be both breakable and a decoration.");
            if (piece && !HasSolidCollider(part)) throw new InvalidDataException($"'{key}' is a loose piece without a solid collider: it could be neither struck nor land.");
            if (part.breakable) Breakable++;
            if (part.role == KitPartRole.Decoration) Decorations++;
            if (part.role == KitPartRole.Wheel) Wheels++;
            if (part.role == KitPartRole.EffectAnchor) Anchors++;
            // This mirrors how KitBuilder assigns colliders: those outside a piece join the root's
            // body. Change both together, or the checks above will count the wrong colliders.
            if (!inPiece && !piece && part.collider)
            {
                RootColliders++;
                if (!part.trigger) RootSolids++;
            }
            for (int i = 0; i < part.children.Count; i++) Visit(part.children[i], $"{key}.children[{i}]", inPiece || piece);
        }

        /// <summary>
        /// Searches the part and its descendants, because colliders on children belong to the
        /// piece's body too. A piece that is itself an Empty pivot passes if some child has a solid
        /// collider.
        /// </summary>
        private static bool HasSolidCollider(KitPart part)
        {
            if (part.collider && !part.trigger) return true;
            foreach (var child in part.children) if (HasSolidCollider(child)) return true;
            return false;
        }
    }
}
