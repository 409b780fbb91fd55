namespace CurveKick.Game.Gameplay;

/// <summary>
/// The sky and haze that go with a level's lighting (on the light's template): while enabled it gives
/// the main camera its sky gradient and fog, and hands the camera's own back when the light goes with
/// its level.
/// </summary>
public sealed class SkyTint : Component
{
    public Color skyTop = Color.FromHex("#3E8FE8");
    public Color skyBottom = Color.FromHex("#D4EEFF");
    public Color fogColor = Color.FromHex("#D4EEFF");
    public float fogDensity = 0.011f;

    private Camera? tinted;
    private Color savedTop, savedBottom, savedFog;
    private float savedDensity;

    protected override void OnEnable()
    {
        var camera = Camera.Main(World);
        if (camera == null) return;
        tinted = camera;
        (savedTop, savedBottom, savedFog, savedDensity) = (camera.SkyTop, camera.SkyBottom, camera.FogColor, camera.FogDensity);
        camera.SkyTop = skyTop;
        camera.SkyBottom = skyBottom;
        camera.FogColor = fogColor;
        camera.FogDensity = fogDensity;
    }

    protected override void OnDisable() => Restore();

    protected override void OnDestroy() => Restore();

    private void Restore()
    {
        if (tinted == null) return;
        if (!tinted.IsDestroyed)
        {
            tinted.SkyTop = savedTop;
            tinted.SkyBottom = savedBottom;
            tinted.FogColor = savedFog;
            tinted.FogDensity = savedDensity;
        }
        tinted = null;
    }
}
