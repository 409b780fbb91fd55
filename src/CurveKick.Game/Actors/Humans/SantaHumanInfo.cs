namespace CurveKick.Game.Actors;

/// <summary>A human model carrying a bag, which wears the side's bag material too.</summary>
public class SantaHumanInfo : HumanInfo
{
    public Material? playerBagMaterial;
    public Material? enemyBagMaterial;
    public MeshRenderer? bagMeshRenderer;

    public override void SetMaterials(bool isPlayer)
    {
        base.SetMaterials(isPlayer);
        var bag = isPlayer ? playerBagMaterial : enemyBagMaterial;
        if (bagMeshRenderer != null && !bagMeshRenderer.IsDestroyed && bag != null) bagMeshRenderer.Material = bag;
    }
}
