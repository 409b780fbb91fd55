using System.Diagnostics;
using System.Numerics;
using CurveKick.Engine;
using CurveKick.Engine.Ui;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Services;
using CurveKick.Game.Ui.Shell;

namespace CurveKick.Bench;

/// <summary>
/// The game waiting on its menu, as a new player first sees it: the tutorial hand sweeping, the
/// coin bar, the level bar, the menu's buttons, the mouse hovering. A frame is the world's tick
/// and the interface's draw list. The whole frame's allocation is reported; the target, 0 bytes a
/// frame in steady state, is the interface's: measured again with the level's stages taken away,
/// whose actors (the keeper's animation) are the level bench's to answer for.
/// </summary>
internal static class MenuBench
{
    private sealed class CountingRenderer : IUiRenderer
    {
        public float Sink;
        public void Quad(in UiQuad q) => Sink += q.P0.X;
        public void SetClip(in UiRect pixels) { }
        public void ClearClip() { }
    }

    public static int Run()
    {
        using var world = new World(new WorldOptions { Seed = 1, App = new AppInfo { ScreenWidth = 540, ScreenHeight = 960 } });
        var scene = world.Scenes.Create("game");
        // A player who confirmed the consent popup long ago: the menu alone.
        world.Settings.SetInt(PopupManager.GDPR_ACCEPT, 1);
        GameServices.Create(world, scene);
        GameScene.Build(scene);
        var ui = UiSystem.For(world);
        var renderer = new CountingRenderer();
        var points = new Vector2[8];
        for (int i = 0; i < points.Length; i++) points[i] = new Vector2(40 + i * 61 % 460, 60 + i * 113 % 840);
        const float dt = 1f / 60f;
        const int frames = 3000;

        void Frame(int f)
        {
            world.Tick(dt);
            ui.PointerHover(points[(f / 30) % points.Length]);
            ui.Draw(renderer);
        }

        (double Ms, double Bytes, double Texts) Measure()
        {
            var sw = Stopwatch.StartNew();
            long before = GC.GetAllocatedBytesForCurrentThread();
            int texts = 0;
            for (int f = 0; f < frames; f++)
            {
                Frame(f);
                texts += ui.Stats.TextLayouts;
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            return (sw.Elapsed.TotalMilliseconds / frames, bytes / (double)frames, texts / (double)frames);
        }

        // Warm up past the splash and a few rounds of the hand.
        for (int f = 0; f < 60 * 12; f++) Frame(f);
        if (UiManager.Of(world)?.CurrentScreen is not MenuScreen) { Console.WriteLine("menu: the menu is not up"); return 1; }
        var whole = Measure();

        foreach (var root in scene.RootObjects.ToList()) if (root.GetComponent<Game.Generation.Generator>() != null) world.Destroy(root);
        for (int f = 0; f < 60; f++) Frame(f);
        var menu = Measure();

        var draw = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++) ui.Draw(renderer);
        draw.Stop();

        Console.WriteLine($"menu: {ui.Stats.Canvases} canvases, {ui.Stats.Quads} quads per frame");
        Console.WriteLine($"menu over the level (world tick, hover, interface draw list): {whole.Ms:F3} ms, {whole.Bytes:F1} bytes/frame");
        Console.WriteLine($"menu without the level's actors: {menu.Ms:F3} ms, {menu.Bytes:F1} bytes/frame (target 0), {menu.Texts:F2} text layouts/frame (target 0)");
        Console.WriteLine($"menu draw list alone: {draw.Elapsed.TotalMilliseconds / frames:F3} ms/frame");
        GC.KeepAlive(renderer.Sink);
        return menu.Bytes == 0 && menu.Texts == 0 ? 0 : 1;
    }
}
