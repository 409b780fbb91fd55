namespace CurveKick.Engine.Animation;

/// <summary>What a receiver learns about a clip event as it fires.</summary>
public readonly struct AnimationEventArgs
{
    internal AnimationEventArgs(Animator animator, AnimationClip clip, AnimationEvent evt, string stateName)
    {
        Animator = animator;
        Clip = clip;
        Event = evt;
        StateName = stateName;
    }

    public Animator Animator { get; }
    public AnimationClip Clip { get; }
    public AnimationEvent Event { get; }
    /// <summary>The state that played the clip.</summary>
    public string StateName { get; }

    public string FunctionName => Event.FunctionName;
    public string? StringParameter => Event.StringParameter;
    public float FloatParameter => Event.FloatParameter;
    /// <summary>Clip time of the event in seconds; the pose was applied at this time before the call.</summary>
    public float Time => Event.Time;
}
