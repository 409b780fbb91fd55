using CurveKick.Engine;
using CurveKick.Game.Services.Ads;

namespace CurveKick.Bench;

/// <summary>The advert manager and its checker between adverts: every frame they run must allocate nothing.</summary>
public static class AdvertsBench
{
    public const int Frames = 6000;

    public static int Run()
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        world.Scenes.Create("game");
        var go = new GameObject(world, "Managers");
        go.AddComponent<AdvertisingManager>();
        go.AddComponent<AdsChecker>();
        world.Run(120); // the remote values come in, everything has started

        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Run(Frames);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // The world's own frame is measured alone, to tell the managers' share.
        using var bare = new World(new WorldOptions { Seed = 1 });
        bare.Scenes.Create("game");
        bare.Run(120);
        long bareBefore = GC.GetAllocatedBytesForCurrentThread();
        bare.Run(Frames);
        long bareBytes = GC.GetAllocatedBytesForCurrentThread() - bareBefore;

        double perFrame = (bytes - bareBytes) / (double)Frames;
        bool ok = perFrame <= 0.0;
        Console.WriteLine($"adverts: advert manager and checker over {Frames:N0} frames: {perFrame:F2} B a frame beyond the bare world's "
                          + $"({bytes:N0} B with them, {bareBytes:N0} B without; need 0) -> {(ok ? "PASS" : "FAIL")}");
        return ok ? 0 : 1;
    }
}
