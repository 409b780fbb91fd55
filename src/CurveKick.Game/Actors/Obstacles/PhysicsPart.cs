namespace CurveKick.Game.Actors;

/// <summary>
/// Passes on the contacts and trigger entries of a collider of a compound obstacle, for any object.
/// The collision record is reused by physics: listeners copy what they keep.
/// </summary>
public sealed class PhysicsPart : Component
{
    public event Action<Collision>? OnCollision;
    public event Action<Collider>? OnTrigger;

    protected override void OnCollisionEnter(Collision collision) => OnCollision?.Invoke(collision);

    protected override void OnTriggerEnter(Collider other) => OnTrigger?.Invoke(other);
}
