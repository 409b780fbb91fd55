using System.Numerics;

namespace CurveKick.Game.Actors;

/// <summary>
/// How the human skin templates are set up for physics and animation (content/humans/rig.json): the
/// bones' masses and joint limits, damping and friction, the loose pieces, the tag of the bones and
/// the controllers the models start with.
/// </summary>
public sealed class HumanRigSettings
{
    public const string Path = "humans/rig";

    /// <summary>Tag of every bone: impacts by a scene object with this tag count as human impacts.</summary>
    public string boneTag = Bone.CHARACTER_TAG;
    /// <summary>Controller of a fresh model's state machine.</summary>
    public string controller = "defender";
    /// <summary>Controller of the shop preview's dance.</summary>
    public string danceController = "random_dance";
    /// <summary>Per bone type (by name): mass and joint.</summary>
    public Dictionary<string, BoneRig> bones = new();
    public float linearDamping = 0.1f;
    public float angularDamping = 1f;
    public float friction = 0.8f;
    /// <summary>Sweeps fallen bones between steps so that a limb hitting the ground fast does not sink in (standing bones never).</summary>
    public bool continuousCollision = true;
    /// <summary>Drag (linear, angular, per second) the settling bones of a fallen body end with, reached over <see cref="settleTime"/> from <see cref="settleAfter"/> seconds after the fall.</summary>
    public Vector2 settleDamping = new(4f, 8f);
    public float settleAfter = 1.2f;
    public float settleTime = 0.5f;
    /// <summary>Fastest spin of a fallen bone, radians per second (0: none).</summary>
    public float maxAngularVelocity = 7f;
    /// <summary>Layer of fallen bones; bones on it do not collide with each other (−1: bones keep their layer).</summary>
    public int fallenLayer = 9;
    /// <summary>Caps and hats of the skins themselves.</summary>
    public LoosePieceRig looseAccessory = new();
    public LoosePieceRig christmasHat = new();

    public BoneRig For(BoneType type) =>
        bones.TryGetValue(type.ToString(), out var b) ? b : throw new InvalidOperationException($"{Path}: no set-up for the bone {type}.");

    public float TotalMass
    {
        get
        {
            float sum = 0f;
            foreach (var b in bones.Values) sum += b.mass;
            return sum;
        }
    }

    internal void Validate()
    {
        foreach (BoneType type in Enum.GetValues<BoneType>())
        {
            var b = For(type);
            if (!(b.mass > 0f)) throw new FormatException($"{Path}: bone {type} needs a mass above 0.");
            if (b.lowTwist > b.highTwist) throw new FormatException($"{Path}: bone {type} has lowTwist above highTwist.");
        }
        foreach (var key in bones.Keys)
            if (!Enum.TryParse<BoneType>(key, out _)) throw new FormatException($"{Path}: '{key}' is not a bone type.");
    }

    /// <summary>One bone: mass in kilograms; its joint to the parent bone (axes in the bone's own frame, angles in degrees).</summary>
    public sealed class BoneRig
    {
        public float mass = 1f;
        /// <summary>False for the root bone, which hangs from nothing.</summary>
        public bool joint = true;
        public Vector3 axis = Vector3.UnitX;
        public Vector3 swingAxis = Vector3.UnitZ;
        public float lowTwist = -20f, highTwist = 20f, swing1 = 20f, swing2 = 20f;
        /// <summary>Angular drag of this bone; below 0 the shared <see cref="angularDamping"/>.</summary>
        public float angularDamping = -1f;
        /// <summary>This bone's drag rises to <see cref="settleDamping"/> once the body has landed (limbs that swing on their joints).</summary>
        public bool settle;
    }

    public sealed class LoosePieceRig
    {
        public float mass = 0.2f;
        public float forceCoefficient = 0.02f;
    }
}
