namespace CurveKick.Game.Actors;

/// <summary>A human's ragdoll: switches the body from animation to physics when knocked down.</summary>
public class Ragdoll : Component
{
    /// <summary>This human has fallen.</summary>
    public event Action? OnRagdollEnable;

    /// <summary>Any human has fallen.</summary>
    public static event Action? OnRagdollEnablePublic;

    public bool IsRagdollEnabled { get; protected set; }

    protected void RaiseRagdollEnabled()
    {
        OnRagdollEnablePublic?.Invoke();
        OnRagdollEnable?.Invoke();
    }
}
