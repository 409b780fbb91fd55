using System.Numerics;
using CurveKick.Engine;
using CurveKick.Engine.Input;

namespace CurveKick.Game.Sandbox;

/// <summary>
/// Sandbox aid: while a pointer is pressed, shows its object (an aim ring) on the ground under the
/// pointer, with a debug line from <see cref="Anchor"/>. Checks the way from the window to the field.
/// </summary>
public sealed class PointerMarker : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public Transform? Anchor { get; set; }
    public MeshRenderer? Ring { get; set; }

    protected override void OnEnable() => World.Input.AddReceiver(this);

    protected override void Start()
    {
        if (Ring != null) Ring.Visible = false;
    }

    protected override void OnDisable() => World.Input.RemoveReceiver(this);

    public void OnPointerDown(PointerEventData e) => Place(e.Position);
    public void OnDrag(PointerEventData e) => Place(e.Position);

    public void OnPointerUp(PointerEventData e)
    {
        if (Ring != null) Ring.Visible = false;
    }

    protected override void Update()
    {
        if (Ring != null && Ring.Visible && Anchor != null)
            DebugDraw.For(World).AddLine(Anchor.Position, Ring.Transform.Position, LineColor);
    }

    private static readonly Color LineColor = Color.FromHex("#FFE14D");

    private void Place(Vector2 screen)
    {
        var camera = Camera.Main(World);
        if (camera == null || Ring == null) return;
        var (origin, dir) = camera.ScreenPointToRay(screen);
        if (dir.Y > -1e-4f) return; // above the horizon: no ground there
        var hit = origin + dir * (-origin.Y / dir.Y);
        Ring.Transform.Position = hit + new Vector3(0, 0.03f, 0);
        Ring.Visible = true;
        World.Log.Debug($"pointer at ({screen.X:F0}, {screen.Y:F0}) -> ground ({hit.X:F2}, {hit.Z:F2})");
    }
}
