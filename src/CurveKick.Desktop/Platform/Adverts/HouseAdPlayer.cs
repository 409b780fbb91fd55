using CurveKick.Engine;

namespace CurveKick.Desktop.Platform.Adverts;

/// <summary>Runs the house advert network on the world's real-time clock (rewarded adverts freeze the game's).</summary>
internal sealed class HouseAdPlayer : Component
{
    public HouseAdNetwork? Network { get; init; }

    protected override void Update() => Network?.Tick(World.Time.UnscaledDeltaTime);

    protected override void OnApplicationPause(bool paused) => Network?.SetPaused(paused);
}
