namespace CurveKick.Game.Actors;

/// <summary>A renderer of a human model with its own materials for the player's footballer and for opponents.</summary>
[Serializable]
public sealed class RendererMaterials
{
    public MeshRenderer? renderer;
    public Material[] playerMaterials = Array.Empty<Material>();
    public Material[] enemyMaterials = Array.Empty<Material>();

    /// <summary>Gives the renderer its first material of the side (a renderer draws one material).</summary>
    public void Apply(bool isPlayer)
    {
        var set = isPlayer ? playerMaterials : enemyMaterials;
        if (renderer != null && !renderer.IsDestroyed && set.Length > 0 && set[0] != null) renderer.Material = set[0];
    }
}
