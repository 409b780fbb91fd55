using System.Numerics;
using CurveKick.Engine.Input;
using CurveKick.Engine.Ui;

namespace CurveKick.Engine.Tests.Ui;

/// <summary>
/// A live world with one canvas (reference 1080×1920, matching width) on a screen of the given
/// size, nodes built in code, and a finger that presses, moves and releases in canvas units through
/// the world's pointer dispatcher, one frame per step.
/// </summary>
internal sealed class UiScene : IDisposable
{
    public const float Frame = 1f / 60f;

    public UiScene(int width = 540, int height = 960, float match = 0f)
    {
        World = new World(new WorldOptions { RethrowExceptions = true, Seed = 1, App = new AppInfo { ScreenWidth = width, ScreenHeight = height } });
        Scene = World.Scenes.Create("ui");
        var go = new GameObject(World, "Canvas", Scene);
        go.SetActive(false);
        Root = go.AddComponent<RectTransform>();
        Canvas = go.AddComponent<Canvas>();
        Scaler = go.AddComponent<CanvasScaler>(s => s.matchWidthOrHeight = match);
        go.SetActive(true);
        Ui = UiSystem.For(World);
    }

    public World World { get; }
    public Scene Scene { get; }
    public RectTransform Root { get; }
    public Canvas Canvas { get; }
    public CanvasScaler Scaler { get; }
    public UiSystem Ui { get; }

    /// <summary>A node under <paramref name="parent"/> (the canvas when null), set up before it wakes.</summary>
    public RectTransform Node(string name, RectTransform? parent = null, Action<RectTransform>? setup = null)
    {
        var rt = UiNodes.Create(parent ?? Root, name, AnchorPreset.Center);
        setup?.Invoke(rt);
        return UiNodes.Show(rt);
    }

    /// <summary>A node placed by anchors, pivot, position and size.</summary>
    public RectTransform Box(string name, Vector2 position, Vector2 size, RectTransform? parent = null, AnchorPreset anchor = AnchorPreset.Center) =>
        Node(name, parent, rt => { rt.Anchor = anchor; rt.AnchoredPosition = position; rt.SizeDelta = size; });

    public T Add<T>(RectTransform node, Action<T>? setup = null) where T : Component, new()
    {
        node.GameObject.SetActive(false);
        var c = node.GameObject.AddComponent<T>();
        setup?.Invoke(c);
        node.GameObject.SetActive(true);
        return c;
    }

    public Vector2 Screen(Vector2 canvas) => Canvas.CanvasToScreen(canvas);

    public void Down(Vector2 canvas, int pointer = 0) { World.Input.PointerDown(pointer, Screen(canvas)); World.Tick(Frame); }
    public void Move(Vector2 canvas, int pointer = 0) { World.Input.PointerMove(pointer, Screen(canvas)); World.Tick(Frame); }
    public void Up(Vector2 canvas, int pointer = 0) { World.Input.PointerUp(pointer, Screen(canvas)); World.Tick(Frame); }

    /// <summary>Press and release at the same point.</summary>
    public void Tap(Vector2 canvas) { Down(canvas); Up(canvas); }

    public void Tap(RectTransform node) => Tap(node.CanvasCenter);

    /// <summary>Press at <paramref name="from"/>, move in <paramref name="steps"/> to <paramref name="to"/>, release there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        Down(from);
        for (int i = 1; i <= steps; i++) Move(Vector2.Lerp(from, to, i / (float)steps));
        Up(to);
    }

    public void Dispose() => World.Dispose();
}

/// <summary>Records what the interface draws.</summary>
internal sealed class RecordingRenderer : IUiRenderer
{
    public readonly List<UiQuad> Quads = new();
    public readonly List<UiRect?> Clips = new();

    public void Quad(in UiQuad quad) => Quads.Add(quad);
    public void SetClip(in UiRect pixels) => Clips.Add(pixels);
    public void ClearClip() => Clips.Add(null);

    public void Clear() { Quads.Clear(); Clips.Clear(); }

    /// <summary>Area of a quad (or triangle, when its last corner repeats) in pixels.</summary>
    public static float Area(UiQuad q)
    {
        static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
        return MathF.Abs(Cross(q.P0, q.P1) + Cross(q.P1, q.P2) + Cross(q.P2, q.P3) + Cross(q.P3, q.P0)) * 0.5f;
    }
}

/// <summary>A handler that writes down what it hears.</summary>
internal sealed class Probe : Component, IUiPointerDownHandler, IUiPointerUpHandler, IUiPointerClickHandler, IUiBeginDragHandler, IUiDragHandler, IUiEndDragHandler
{
    public readonly List<string> Heard = new();
    public bool Drags = true;

    public void OnPointerDown(UiPointerEvent e) => Heard.Add("down");
    public void OnPointerUp(UiPointerEvent e) => Heard.Add("up");
    public void OnPointerClick(UiPointerEvent e) => Heard.Add("click");
    public void OnBeginDrag(UiPointerEvent e) => Heard.Add("begin");
    public void OnDrag(UiPointerEvent e) { if (Heard.Count == 0 || Heard[^1] != "drag") Heard.Add("drag"); }
    public void OnEndDrag(UiPointerEvent e) => Heard.Add("end");
}

/// <summary>A receiver of the world's pointer dispatcher standing for the field (the shot's drag area).</summary>
internal sealed class FieldProbe : IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerDownHandler
{
    public int Downs, Begins, Ends;
    public void OnPointerDown(PointerEventData e) => Downs++;
    public void OnBeginDrag(PointerEventData e) => Begins++;
    public void OnDrag(PointerEventData e) { }
    public void OnEndDrag(PointerEventData e) => Ends++;
}
