namespace CurveKick.Game.Actors;

/// <summary>One cloud layer of a <see cref="CloudParallax"/> and how far it follows the camera.</summary>
[Serializable]
public sealed class LayerInfo
{
    public Transform? cloudLayer;
    /// <summary>Part of the camera's z movement the layer follows (1 = stays with the camera).</summary>
    public float distanceCoefficient;
}
