using System.Numerics;

namespace CurveKick.Game.Gameplay;

/// <summary>
/// The goal kit from "stage_kits/goal.json". The goal stands on its origin with its mouth facing −z (towards
/// the ball); the goal line runs along x at z = 0 and the net reaches back to z = <see cref="depth"/>.
/// </summary>
public sealed class GoalKitData
{
    public const string FileName = "goal.json";

    /// <summary>Inner width between the posts and height under the crossbar.</summary>
    public required float width;
    public required float height;
    public required float depth;
    public required float postRadius;
    public required Color postColor;
    public required Color netColor;
    public required float netThickness;
    /// <summary>Distance behind the goal line where the scoring volume begins.</summary>
    public required float triggerStart;
    /// <summary>Where a game key hangs, relative to the goal; null for a goal that never carries one.</summary>
    public Vector3? keyAnchor;
    /// <summary>Where the big celebration appears, relative to the goal.</summary>
    public required Vector3[] bigEffectAnchors;
    public required float bigEffectDelay;
    /// <summary>Effect names; an empty name plays nothing.</summary>
    public required string goalEffect;
    public required string goalBigEffect;
    public required string barbellsEffect;

    public static GoalKitData Load(World world) => KitFiles.Load<GoalKitData>(world, FileName, static d => d.Validate());

    /// <exception cref="InvalidDataException">The file is missing, malformed or holds a value out of range.</exception>
    public static GoalKitData Load(string path) => TuningJson.Load<GoalKitData>(path, static d => d.Validate());

    /// <summary>A copy whose values can be changed without touching this one.</summary>
    public GoalKitData Copy()
    {
        var copy = (GoalKitData)MemberwiseClone();
        copy.bigEffectAnchors = (Vector3[])bigEffectAnchors.Clone();
        return copy;
    }

    private void Validate()
    {
        TuningJson.RequirePositive(width, nameof(width));
        TuningJson.RequirePositive(height, nameof(height));
        TuningJson.RequirePositive(depth, nameof(depth));
        TuningJson.RequirePositive(postRadius, nameof(postRadius));
        TuningJson.RequirePositive(netThickness, nameof(netThickness));
        TuningJson.RequireAtLeast(triggerStart, 0f, nameof(triggerStart));
        if (!(triggerStart < depth - netThickness))
            throw new InvalidDataException($"'triggerStart' must lie in front of the back of the net, is {triggerStart}.");
        if (keyAnchor is { } anchor) TuningJson.RequireFinite(anchor, nameof(keyAnchor));
        TuningJson.Require(bigEffectAnchors, nameof(bigEffectAnchors));
        foreach (var a in bigEffectAnchors) TuningJson.RequireFinite(a, nameof(bigEffectAnchors));
        TuningJson.RequireAtLeast(bigEffectDelay, 0f, nameof(bigEffectDelay));
        TuningJson.Require(goalEffect, nameof(goalEffect));
        TuningJson.Require(goalBigEffect, nameof(goalBigEffect));
        TuningJson.Require(barbellsEffect, nameof(barbellsEffect));
    }
}
