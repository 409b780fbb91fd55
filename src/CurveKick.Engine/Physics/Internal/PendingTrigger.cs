namespace CurveKick.Engine.Physics.Internal;

/// <summary>A collider that entered a trigger during the step, waiting for its callbacks.</summary>
internal struct PendingTrigger
{
    public Collider Trigger, Other;
    public ulong Key;
}
