using System.Collections.Immutable;

namespace CurveKick.Game.Actors.Humans.Model;

/// <summary>
/// Names and paths (under the model root) of the humanoid's transforms. The eleven ragdoll bones
/// come first, in the order of the ragdoll's bone types: pelvis, head, middle spine, left arm,
/// left elbow, right arm, right elbow, left hips, left knee, right hips, right knee.
/// </summary>
public static class HumanBones
{
    public const string Pelvis = "Pelvis";
    public const string MiddleSpine = "Pelvis/MiddleSpine";
    public const string Head = "Pelvis/MiddleSpine/Head";
    public const string LeftArm = "Pelvis/MiddleSpine/LeftArm";
    public const string LeftElbow = "Pelvis/MiddleSpine/LeftArm/LeftElbow";
    public const string LeftHand = "Pelvis/MiddleSpine/LeftArm/LeftElbow/LeftHand";
    public const string RightArm = "Pelvis/MiddleSpine/RightArm";
    public const string RightElbow = "Pelvis/MiddleSpine/RightArm/RightElbow";
    public const string RightHand = "Pelvis/MiddleSpine/RightArm/RightElbow/RightHand";
    public const string LeftHips = "Pelvis/LeftHips";
    public const string LeftKnee = "Pelvis/LeftHips/LeftKnee";
    public const string LeftFoot = "Pelvis/LeftHips/LeftKnee/LeftFoot";
    public const string RightHips = "Pelvis/RightHips";
    public const string RightKnee = "Pelvis/RightHips/RightKnee";
    public const string RightFoot = "Pelvis/RightHips/RightKnee/RightFoot";

    /// <summary>Root child 1: where the speech bubble is put.</summary>
    public const string EmojiAnchor = "EmojiAnchor";
    public const string FlamingoAnchor = "Pelvis/FlamingoAnchor";
    public const string ChristmasHatAnchor = "Pelvis/MiddleSpine/Head/ChristmasHatAnchor";

    /// <summary>Paths of the eleven ragdoll bones, index = bone type.</summary>
    public static readonly ImmutableArray<string> RagdollBones =
    [
        Pelvis, Head, MiddleSpine, LeftArm, LeftElbow, RightArm, RightElbow, LeftHips, LeftKnee, RightHips, RightKnee,
    ];

    /// <summary>Every path an animation may drive.</summary>
    public static readonly ImmutableArray<string> All =
    [
        Pelvis, MiddleSpine, Head, LeftArm, LeftElbow, LeftHand, RightArm, RightElbow, RightHand,
        LeftHips, LeftKnee, LeftFoot, RightHips, RightKnee, RightFoot,
    ];

    /// <summary>The object name of a path (its last part).</summary>
    public static string NameOf(string path) => path[(path.LastIndexOf('/') + 1)..];
}
