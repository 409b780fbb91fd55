using System.Reflection;
using System.Text.Json.Nodes;

namespace CurveKick.StageForge.Output;

/// <summary>
/// Which stage components and piece kinds the game has, so that a template naming one it does not
/// have yet is kept aside instead of breaking every loader of the stage templates.
/// </summary>
public static class GameTypes
{
    private static readonly Assembly Game = typeof(CurveKick.Game.Gameplay.Stage).Assembly;
    private static readonly HashSet<string> Components = Game.GetTypes().Concat(typeof(Component).Assembly.GetTypes())
        .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract)
        .Select(t => t.Name)
        .ToHashSet(StringComparer.Ordinal);
    private static readonly HashSet<string> PieceKinds = Game.GetType("CurveKick.Game.Gameplay.StagePieceKind") is { IsEnum: true } kinds
        ? Enum.GetNames(kinds).ToHashSet(StringComparer.Ordinal)
        : new HashSet<string>(StringComparer.Ordinal);

    /// <summary>The component types and piece kinds <paramref name="root"/> uses that the game lacks, e.g. "piece kind Target".</summary>
    public static List<string> Missing(TemplateNode root)
    {
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        Visit(root, missing);
        return missing.ToList();
    }

    private static void Visit(TemplateNode node, SortedSet<string> missing)
    {
        foreach (var c in node.Components)
        {
            var type = (string?)c["type"] ?? "";
            if (!Components.Contains(type)) missing.Add("component " + type);
            if (type == "StagePiece" && c["kind"] is JsonValue kind && !PieceKinds.Contains((string)kind!)) missing.Add("piece kind " + (string)kind!);
        }
        foreach (var child in node.Children) Visit(child, missing);
    }
}
