using CurveKick.Game.Gameplay;
using CurveKick.Game.Generation;

namespace CurveKick.Solver;

/// <summary>Solver options that referee a shot as the game does: the game's shot input, level borders and ball.</summary>
public static class GameSolverOptions
{
    /// <summary>The options of the content in <paramref name="world"/>'s content folder.</summary>
    public static SolverOptions Create(World world, int threads = 0)
    {
        var level = world.Resources.Load<Level>(GameScene.LEVEL_TEMPLATE);
        var generator = GeneratorData.Load(world);
        return new SolverOptions
        {
            GroundLayer = generator.groundLayer,
            GroundThickness = generator.groundThickness,
            GroundFriction = generator.groundFriction,
            GroundBounciness = generator.groundBounciness,
            ContentRoot = world.Resources.ContentRoot,
            Shot = ShotTuning.Load(world),
            MinY = level.minYPosition,
            MinX = level.minXPosition,
            MaxX = level.maxXPosition,
            Threads = threads,
            BallTemplate = static w => Conten.Default(w).GetBall() ?? throw new InvalidDataException("The content has no ball for the selected ball skin."),
        };
    }

    /// <summary>
    /// The content path of a stage template named by <paramref name="argument"/>: a content path
    /// ("templates/stages/field/first_01.t.json") or a file inside the content folder.
    /// </summary>
    /// <exception cref="FileNotFoundException">No such template, or the file is outside the content folder.</exception>
    public static string ContentPathOf(string argument, string contentRoot)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(argument);
        var root = Path.GetFullPath(contentRoot);
        string relative;
        if (File.Exists(argument))
        {
            relative = Path.GetRelativePath(root, Path.GetFullPath(argument));
            if (relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative))
                throw new FileNotFoundException($"'{argument}' is not inside the content folder {root}.", argument);
        }
        else if (!Path.IsPathRooted(argument) && File.Exists(Path.Combine(root, argument))) relative = argument;
        // "content/templates/..." as written from the repository's root, run from anywhere.
        else if (argument.Replace('\\', '/').StartsWith("content/", StringComparison.Ordinal) && File.Exists(Path.Combine(root, argument["content/".Length..])))
            relative = argument["content/".Length..];
        else throw new FileNotFoundException($"There is no stage template '{argument}' (content folder {root}).", argument);
        return relative.Replace('\\', '/');
    }
}
