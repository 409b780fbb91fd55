using System.Numerics;
using CurveKick.Game.Gameplay;

namespace CurveKick.Solver;

/// <summary>
/// The drags a player can make, on a grid over the shot input's limits, and the shot curve each
/// gives: a real <see cref="BezieControll"/> under a virtual finger turns every drag into its curve.
/// </summary>
public static class DragCurves
{
    private static readonly Vector2 Start = new(0.5f, 0.5f);

    /// <summary>
    /// Drags from full left to full right (<paramref name="columns"/>) and from none to the full length
    /// down the screen (<paramref name="rows"/>), leaving out those too short to aim.
    /// </summary>
    public static List<Vector2> Grid(ShotTuning shot, int columns, int rows)
    {
        if (columns < 1 || rows < 1) throw new ArgumentOutOfRangeException(nameof(columns), "The drag grid needs at least one column and one row.");
        var drags = new List<Vector2>(columns * rows);
        for (int r = 0; r < rows; r++)
        {
            float y = rows == 1 ? shot.maxYOffset : shot.maxYOffset * r / (rows - 1);
            for (int c = 0; c < columns; c++)
            {
                float x = columns == 1 ? 0f : shot.maxXOffset * (2f * c / (columns - 1) - 1f);
                var drag = new Vector2(x, y);
                if (drag.Length() >= shot.minOffset) drags.Add(drag);
            }
        }
        return drags;
    }

    /// <summary>The curve of every drag, as the shot input makes it for an ordinary level.</summary>
    public static List<BezieCurve> CurvesOf(IReadOnlyList<Vector2> drags, ShotTuning shot, string? contentRoot = null)
    {
        using var world = new World(new WorldOptions { RethrowExceptions = true, Seed = 1, ContentRoot = contentRoot });
        var scene = world.Scenes.Create("drags");
        var go = new GameObject(world, "Input", scene);
        go.SetActive(false);
        var input = go.AddComponent<BezieControll>();
        shot.Apply(input);
        go.SetActive(true);
        world.Tick(0f);

        var size = new Vector2(world.App.ScreenWidth, world.App.ScreenHeight);
        var curves = new List<BezieCurve>(drags.Count);
        foreach (var drag in drags)
        {
            var start = Start * size;
            world.Input.PointerDown(0, start - new Vector2(0f, 12f));
            world.Input.PointerMove(0, start);
            world.Tick(0f);
            world.Input.PointerMove(0, (Start + drag) * size);
            world.Tick(0f);
            var curve = input.CurrentBezieCurve ?? throw new InvalidOperationException("The shot input made no curve for a drag.");
            curves.Add(curve.Copy());
            world.Input.PointerUp(0, (Start + drag) * size);
            world.Tick(0f);
        }
        return curves;
    }
}
