/*
 * Update shifts the layers by the camera's z change since the stored position, which Awake seeds
 * so that the first frame brings no jump.
 */
using System.Numerics;

namespace CurveKick.Game.Actors;

/// <summary>Slides cloud layers along z with part of the camera's z movement, so far layers seem to drift slowly.</summary>
public sealed class CloudParallax : Component
{
    public List<LayerInfo> layers = new();
    public Transform? cameraTransform;
    public float lastCameraZPosition;

    protected override void Awake()
    {
        if (cameraTransform != null) lastCameraZPosition = cameraTransform.Position.Z;
    }

    protected override void Update()
    {
        if (cameraTransform == null) return;
        float z = cameraTransform.Position.Z;
        float delta = z - lastCameraZPosition;
        if (Approximately(delta, 0f)) return;
        foreach (var layer in layers)
        {
            if (layer?.cloudLayer == null) continue;
            // A camera move of 2 with a coefficient of 0.25 shifts the layer by 0.5; at 1 it would
            // keep pace with the camera.
            layer.cloudLayer.Position += new Vector3(0f, 0f, delta * layer.distanceCoefficient);
        }
        lastCameraZPosition = z;
    }

    /// <summary>
    /// Against b = 0 the relative term is a millionth of a itself, so practically only a zero delta
    /// passes.
    /// </summary>
    private static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
