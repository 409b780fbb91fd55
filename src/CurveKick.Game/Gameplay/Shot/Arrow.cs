using System.Numerics;
using CurveKick.Game.Actors;

namespace CurveKick.Game.Gameplay;

/// <summary>
/// The marker the human-shoot challenge hangs over a human to knock down: it spins about its own
/// forward axis and bobs, and hides for good as soon as its human falls.
/// </summary>
public class Arrow : Component
{
    /// <summary>Degrees per frame about the arrow's forward axis.</summary>
    public float rotationSpeed = 3f;
    /// <summary>Seconds of one bob.</summary>
    public float moveSpeed = 1f;
    /// <summary>Height factor over one bob (0…1), times the height the arrow started at.</summary>
    public AnimationCurve moveCurve = new(new Keyframe(0f, 1f), new Keyframe(0.5f, 1.15f), new Keyframe(1f, 1f));

    private Ragdoll? ragdoll;
    private float positionY;
    private float spinStep;
    private float bob;
    private bool running;

    /// <summary>The marked human; set before the arrow is first activated.</summary>
    public Ragdoll Ragdoll { set => ragdoll = value; }

    protected override void Start()
    {
        if (ragdoll != null) ragdoll.OnRagdollEnable += HandleRagdollEnable;
        positionY = Transform.Position.Y;
        // The spin amount is read once, when the spin begins.
        spinStep = rotationSpeed;
        bob = 0f;
        running = true;
    }

    protected override void Update()
    {
        if (!running) return;
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Transform.Forward, -spinStep * MathF.PI / 180f) * Transform.Rotation;

        bob += moveSpeed > 0f ? Time.DeltaTime / moveSpeed : 1f;
        if (bob >= 1f) bob = 0f;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, moveCurve.Evaluate(bob) * positionY, p.Z);
    }

    private void HandleRagdollEnable() => GameObject.SetActive(false);

    protected override void OnDestroy()
    {
        if (ragdoll != null) ragdoll.OnRagdollEnable -= HandleRagdollEnable;
    }
}
