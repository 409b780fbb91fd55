using CurveKick.Game.Actors;

namespace CurveKick.Game.Missions;

/// <summary>Knock down N humans: every human that falls, anywhere, counts one.</summary>
public sealed class KnockDownNHumans : BaseMission
{
    protected override void Start() => Ragdoll.OnRagdollEnablePublic += HandleRagdoll;

    protected override void OnDestroy() => Ragdoll.OnRagdollEnablePublic -= HandleRagdoll;

    private void HandleRagdoll() => Advance(1f);
}
