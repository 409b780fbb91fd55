using System.Numerics;
using CurveKick.Game.Actors;
using CurveKick.Game.Gameplay;

namespace CurveKick.Game.WorldMap;

/// <summary>
/// A small model of a stage on the world map, in the scenery of its level: a ground plane (merged
/// into the map's ground), the spot where a ball lies and a goal frame.
/// </summary>
public sealed class MapStage : Component
{
    /// <summary>Name of the effect a ball flying over the stage may leave (see <see cref="TryCreateEffect"/>).</summary>
    public string ballFlyEffect = "";
    public MeshRenderer? planeRenderer;
    public StageType stageType;
    public Transform? ballTransformPosition;
    public Transform? footballGoalsTransform;

    private bool isEffectAvailable = true;

    public StageType StageType => stageType;
    public MeshRenderer? PlaneRenderer => planeRenderer;

    /// <summary>Half the length of the ground plane along z, in world units.</summary>
    public float ZSize
    {
        get
        {
            if (planeRenderer?.Mesh is not { } mesh) return 0f;
            var (min, max) = mesh.Bounds();
            return (max.Z - min.Z) * 0.5f * MathF.Abs(planeRenderer.Transform.LocalScale.Z) * MathF.Abs(Transform.LocalScale.Z);
        }
    }

    public Vector3 BallPosition => ballTransformPosition != null ? ballTransformPosition.Position : Transform.Position;
    public Vector3 GoalPosition => footballGoalsTransform != null ? footballGoalsTransform.Position : Transform.Position;

    /// <summary>Shows the goal frame (or hides it) at <paramref name="position"/>'s x and z, keeping its height.</summary>
    public void SetGoalInfo(Vector3 position, bool isActive)
    {
        if (footballGoalsTransform == null) return;
        footballGoalsTransform.GameObject.SetActive(isActive);
        footballGoalsTransform.Position = new Vector3(position.X, footballGoalsTransform.Position.Y, position.Z);
    }

    /// <summary>Once, when the ball has come this far along z: plays the fly-over effect on the ground below it.</summary>
    public void TryCreateEffect(Vector3 ballPosition)
    {
        if (!isEffectAvailable || ballPosition.Z < Transform.Position.Z || ballFlyEffect.Length == 0) return;
        isEffectAvailable = false;
        var template = EffectLibrary.For(World).Find(ballFlyEffect);
        EffectSpawner.Play(template, new Vector3(ballPosition.X, 0f, ballPosition.Z), Transform, 3f);
    }
}
