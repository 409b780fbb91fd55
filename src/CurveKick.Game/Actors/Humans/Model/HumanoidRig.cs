using CurveKick.Engine;
using CurveKick.Engine.Animation;

namespace CurveKick.Game.Actors.Humans.Model;

/// <summary>
/// What <see cref="HumanoidBuilder"/> made, on the model's root: the bones, the anchors, the
/// renderers, which of them wear the kit, and the kit materials of both sides.
/// </summary>
public sealed class HumanoidRig : Component
{
    public string SkinId = "";
    public Animator Animator = null!;

    /// <summary>The eleven ragdoll bones, index = bone type (see <see cref="HumanBones.RagdollBones"/>).</summary>
    public Transform[] Bones = Array.Empty<Transform>();
    public Transform Pelvis = null!, MiddleSpine = null!, Head = null!;
    public Transform LeftArm = null!, LeftElbow = null!, LeftHand = null!, RightArm = null!, RightElbow = null!, RightHand = null!;
    public Transform LeftHips = null!, LeftKnee = null!, LeftFoot = null!, RightHips = null!, RightKnee = null!, RightFoot = null!;

    /// <summary>Root child 1, above the head: the speech bubble's parent.</summary>
    public Transform EmojiAnchor = null!;
    public Transform FlamingoAnchor = null!;
    public Transform ChristmasHatAnchor = null!;

    /// <summary>Every renderer of the body and its accessories (not the blob shadow).</summary>
    public MeshRenderer[] Renderers = Array.Empty<MeshRenderer>();
    /// <summary>The renderers that wear the kit, with the part each one is (parallel arrays).</summary>
    public MeshRenderer[] KitRenderers = Array.Empty<MeshRenderer>();
    public HumanKitPart[] KitParts = Array.Empty<HumanKitPart>();
    /// <summary>Kit materials, index = <see cref="HumanKitPart"/>.</summary>
    public Material[] PlayerMaterials = Array.Empty<Material>();
    public Material[] EnemyMaterials = Array.Empty<Material>();
    /// <summary>Accessories that come off when the human falls (caps, hats).</summary>
    public GameObject[] LooseAccessories = Array.Empty<GameObject>();
    /// <summary>Every accessory the skin wears, loose or not, in the order the skin lists them.</summary>
    public GameObject[] Accessories = Array.Empty<GameObject>();
    /// <summary>The carried sack, which follows the kit (see <see cref="BagMaterials"/>); none without one.</summary>
    public MeshRenderer? BagRenderer;
    /// <summary>The sack's materials: the footballer's, then the opponents'.</summary>
    public Material[] BagMaterials = Array.Empty<Material>();
    /// <summary>Whether the winter hat may be put on this head (not over a hat of its own).</summary>
    public bool TakesWinterHat = true;
    public MeshRenderer? ShadowRenderer;

    /// <summary>Dresses the kit renderers as the player's footballer or as an opponent.</summary>
    public void SetKit(bool isPlayer) => SetKit(isPlayer ? PlayerMaterials : EnemyMaterials);

    /// <summary>Dresses the kit renderers in <paramref name="kit"/> (index = <see cref="HumanKitPart"/>); parts it lacks keep theirs.</summary>
    public void SetKit(Material[] kit)
    {
        for (int i = 0; i < KitRenderers.Length; i++)
        {
            int part = (int)KitParts[i];
            if (part < kit.Length && kit[part] != null) KitRenderers[i].Material = kit[part];
        }
    }

    public bool WearsPlayerKit => KitRenderers.Length > 0 && KitRenderers[0].Material == PlayerMaterials[(int)KitParts[0]];
}
