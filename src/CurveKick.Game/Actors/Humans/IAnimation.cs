namespace CurveKick.Game.Actors;

/// <summary>A human's animation driver; the ragdoll switches every one of them off and on through it.</summary>
public interface IAnimation
{
    /// <summary>Disables the state machine component.</summary>
    void DisableAnimation();

    /// <summary>Enables the state machine component.</summary>
    void EnableAnimation();

    /// <summary>Starts animating from the current position.</summary>
    void Play();

    /// <summary>Attaches the model's state machine.</summary>
    void SetAnimator(Animator animator);
}
