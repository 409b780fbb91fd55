using System.Diagnostics;
using System.Numerics;
using CurveKick.Engine;
using CurveKick.Engine.Ui;
using CurveKick.Game.Services;
using CurveKick.Game.Shop;
using CurveKick.Game.Ui.Shop;

namespace CurveKick.Bench;

/// <summary>
/// The shop window: opening it (made from its template and shown on the heroes: pages, cells, the
/// preview) the first time in a process and then again, and scrolling it (a finger dragging the
/// pages to and fro, the interface drawn every frame). Targets: opening ≤ 5 ms (once its templates
/// are loaded); scrolling 0 bytes a frame.
/// </summary>
internal static class ShopBench
{
    private const double OpenTargetMs = 5.0;
    private const float Amplitude = 200f;

    private sealed class CountingRenderer : IUiRenderer
    {
        public int Quads;
        public void Quad(in UiQuad q) => Quads++;
        public void SetClip(in UiRect pixels) { }
        public void ClearClip() { }
    }

    public static int Run()
    {
        using var world = new World(new WorldOptions { Seed = 1, App = new AppInfo { ScreenWidth = 540, ScreenHeight = 960 } });
        var scene = world.Scenes.Create("game");
        GameServices.Create(world, scene);
        var canvasObject = new GameObject(world, "UI", scene);
        canvasObject.SetActive(false);
        canvasObject.AddComponent<RectTransform>();
        var canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>().referenceResolution = new Vector2(1080, 1920);
        canvasObject.SetActive(true);
        world.Tick(1f / 60f);
        var ui = UiSystem.For(world);
        var renderer = new CountingRenderer();
        CurveKick.Game.Profile.ServiceLocator.Instance.Get<IShop>().Open();

        ShopWindow Open()
        {
            var w = world.Resources.Instantiate("ui/screens/shop", canvas.Transform).GetComponent<ShopWindow>()!;
            w.Show(new ShopWindowInfo { isHumanShop = true });
            return w;
        }

        var cold = Stopwatch.StartNew();
        var window = Open();
        cold.Stop();
        var times = new List<double>();
        for (int i = 0; i < 20; i++)
        {
            window.Hide(null);
            for (int f = 0; f < 40; f++) world.Tick(1f / 60f);
            var t = Stopwatch.StartNew();
            window = Open();
            t.Stop();
            times.Add(t.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        double open = times[times.Count / 2];

        for (int f = 0; f < 60; f++) world.Tick(1f / 60f);
        var pager = window._pager!.GetComponent<RectTransform>()!;
        var centre = UiSystem.ScreenPointOf(pager);
        void Frame(int f)
        {
            // Down, a long drag to and fro, up: a finger scrolling through the pages.
            int phase = f % 60;
            var at = centre + new Vector2(MathF.Sin(phase / 60f * MathF.Tau) * Amplitude, 0f);
            if (phase == 0) world.Input.PointerDown(0, at);
            else if (phase == 59) world.Input.PointerUp(0, at);
            else world.Input.PointerMove(0, at);
            world.Tick(1f / 60f);
            ui.Draw(renderer);
        }
        for (int f = 0; f < 600; f++) Frame(f);
        const int frames = 1800;
        // Frames of the finger on the glass apart from the frames it lands and lifts (a swipe that
        // turns a page starts the page's snap and shows the new tab's buttons, once a swipe).
        long dragging = 0, landing = 0;
        int dragFrames = 0, swipes = 0;
        var sw = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frame(f);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            int phase = f % 60;
            if (phase is 0 or 59) { landing += bytes; if (phase == 59) swipes++; }
            else { dragging += bytes; dragFrames++; }
        }
        sw.Stop();
        double perFrame = dragging / (double)dragFrames;

        Console.WriteLine($"shop: opening the window {cold.Elapsed.TotalMilliseconds:F1} ms the first time (its templates loaded), then median {open:F2} ms (target ≤ {OpenTargetMs} ms); {window.Pages.Count} pages");
        Console.WriteLine($"shop: scrolling {sw.Elapsed.TotalMilliseconds / frames:F3} ms/frame, {perFrame:F1} bytes a frame of dragging (target 0), {landing / (double)swipes:F0} bytes a swipe (landing and lifting the finger: the page's snap), {renderer.Quads / (frames + 600)} quads/frame");
        return open <= OpenTargetMs && perFrame == 0 ? 0 : 1;
    }
}
