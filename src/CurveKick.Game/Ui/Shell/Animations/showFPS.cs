using CurveKick.Engine.Ui;

namespace CurveKick.Game.Ui.Shell;

/// <summary>The debug screen's frame-rate read-out: frames a second over a smoothed frame time.</summary>
public sealed class showFPS : Component
{
    public Text? fpsText;

    [NonSerialized] private float deltaTime;

    public float DeltaTime => deltaTime;

    protected override void Update()
    {
        float dt = World.Time.UnscaledDeltaTime;
        deltaTime += (dt - deltaTime) * 0.1f;
        if (deltaTime > 0f) fpsText?.SetNumber((long)MathF.Ceiling(1f / deltaTime));
    }
}
