using System.Diagnostics;
using System.Numerics;
using CurveKick.Engine;
using CurveKick.Engine.Animation;
using CurveKick.Engine.Tweening;
using CurveKick.Engine.Ui;

namespace CurveKick.Bench;

/// <summary>
/// The interface's steady frame: the menu-sized sample canvas with three popups open over it, a
/// pulsing button and a fading label (tweens), the coin counter set every frame to the same value,
/// a tap every frame, the mouse hovering, and the draw list built. Targets: 0 bytes allocated per
/// frame; nothing laid out again while idle (a tweened node only).
/// </summary>
internal static class UiBench
{
    private sealed class CountingRenderer : IUiRenderer
    {
        public int Quads, Clips;
        public float Sink;
        public void Quad(in UiQuad q) { Quads++; Sink += q.P0.X; }
        public void SetClip(in UiRect pixels) => Clips++;
        public void ClearClip() => Clips++;
    }

    public static int Run()
    {
        using var world = new World(new WorldOptions { Seed = 1, App = new AppInfo { ScreenWidth = 540, ScreenHeight = 960 } });
        world.Scenes.Create("ui");
        var ui = UiSystem.For(world);
        world.Resources.Instantiate("ui/samples/menu");
        for (int i = 0; i < 3; i++)
        {
            var popup = world.Resources.Instantiate("ui/samples/sample");
            popup.GetComponent<Canvas>()!.sortingOrder = 10 + i;
            popup.GetComponent<RectTransform>()!.Scale = new Vector2(1f - 0.1f * i, 1f - 0.1f * i);
        }
        int nodes = world.AllObjects.Count(o => o.GetComponent<RectTransform>() != null);

        // Things that move while the menu stands: a pulsing button, a hint fading in and out.
        var shop = ui.Find("Menu/Buttons/Shop")!;
        shop.TweenScale(1.15f, 0.4f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        var hint = ui.Find("Menu/Tutorial/Hint")!.GetComponent<Text>()!;
        hint.TweenFade(0.3f, 0.7f).SetLoops(-1, LoopType.Yoyo);
        var coins = ui.Find("Menu/CoinBar/Amount")!.GetComponent<Text>()!;

        var renderer = new CountingRenderer();
        var points = new Vector2[16];
        for (int i = 0; i < points.Length; i++) points[i] = new Vector2(30 + i * 31 % 480, 40 + i * 57 % 880);
        const float dt = 1f / 60f;

        void Frame(int f)
        {
            coins.SetNumber(1250);
            world.Input.PointerDown(0, points[f % points.Length]);
            world.Input.PointerUp(0, points[f % points.Length]);
            world.Tick(dt);
            ui.PointerHover(points[(f * 7) % points.Length]);
            ui.Draw(renderer);
        }

        for (int f = 0; f < 240; f++) Frame(f); // warm up: atlas-free, but every path jitted and every text laid out

        const int frames = 2000;
        int relayouts = 0, textLayouts = 0;
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int f = 0; f < frames; f++)
        {
            Frame(f);
            relayouts += ui.Stats.Relayouts;
            textLayouts += ui.Stats.TextLayouts;
        }
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Each part alone.
        var draw = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++) ui.Draw(renderer);
        draw.Stop();
        var hits = Stopwatch.StartNew();
        int hitCount = 0;
        for (int f = 0; f < frames; f++)
            foreach (var p in points) if (ui.RaycastScreen(p, out _) != null) hitCount++;
        hits.Stop();
        var layout = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++) ui.Layout();
        layout.Stop();

        double perFrame = bytes / (double)frames;
        Console.WriteLine($"ui: {ui.Canvases.Count} canvases, {nodes} nodes, {ui.Stats.Quads} quads, {ui.Stats.ClipChanges} clip changes per frame");
        Console.WriteLine($"ui frame (input, tick, hover, draw list): {sw.Elapsed.TotalMilliseconds / frames:F3} ms, {perFrame:F1} bytes/frame (target 0)");
        Console.WriteLine($"ui relayouts per frame: {relayouts / (double)frames:F1} nodes (the pulsing button and its children), {textLayouts / (double)frames:F2} texts (target 0)");
        Console.WriteLine($"ui draw list: {draw.Elapsed.TotalMilliseconds / frames:F3} ms/frame; layout pass: {layout.Elapsed.TotalMilliseconds / frames:F3} ms/frame; raycast with every popup open: {hits.Elapsed.TotalMilliseconds * 1000 / (frames * points.Length):F2} µs/point ({hitCount / frames} of {points.Length} hit)");
        GC.KeepAlive(renderer.Sink);
        return perFrame == 0 && textLayouts == 0 ? 0 : 1;
    }
}
