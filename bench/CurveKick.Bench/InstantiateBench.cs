/*
 * Times instantiating and immediately destroying one prototype tree, and returns 0 for a pass or 1
 * for a fail. Run builds the tree detached, warms up with 200 uncounted copies, then times 5,000
 * more through CopyAndDrop. A pass needs the rate and also a world object count of zero at the
 * end, so a copy left alive fails the bench however fast it ran.
 */
using System.Diagnostics;
using System.Numerics;
using CurveKick.Engine;

namespace CurveKick.Bench;

/// <summary>
/// Copies per second of a stage-sized prototype (31 objects, 62 components with references, lists
/// and a data record), each copy instantiated into a scene and destroyed again.
/// </summary>
public static class InstantiateBench
{
    /// <summary>
    /// At this limit the 5,000 timed copies take 2.5 s, or 0.5 ms each, world ticks included.
    /// </summary>
    public const double MinCopiesPerSecond = 2_000;
    private const int Children = 30;

    [Serializable]
    public sealed class Tuning
    {
        public float Power = 1f;
        public List<float> Steps = new() { 1, 2, 3 };
    }

    public sealed class Link : Component
    {
        public Transform? Target;
        public List<Transform> Points = new();
        public Tuning Tuning = new();
        public Vector3 Offset;
        public float Speed;
        public string Label = "";
    }

    public sealed class Spin : Component
    {
        public float Rate;
        public Link? Owner;
        protected internal override void Awake() => Rate += 1f;
    }

    public static int Run()
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        world.Scenes.Create("bench");
        var prototype = BuildPrototype(world);

        for (int i = 0; i < 200; i++) CopyAndDrop(world, prototype, i); // warm-up: plans and generated copiers
        const int copies = 5_000;
        // Counts this thread's allocations only; the figure is printed but does not decide the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < copies; i++) CopyAndDrop(world, prototype, i);
        // The watch is never stopped, so reading Elapsed here ends the measured interval.
        double rate = copies / sw.Elapsed.TotalSeconds;
        double kbPerCopy = (GC.GetAllocatedBytesForCurrentThread() - before) / 1024.0 / copies;

        bool ok = rate >= MinCopiesPerSecond && world.ObjectCount == 0;
        Console.WriteLine($"instantiate: {rate:N0} copies/s of {Children + 1} objects (need {MinCopiesPerSecond:N0}), " +
                          $"{kbPerCopy:N1} KB per copy -> {(ok ? "PASS" : "FAIL")}");
        return ok ? 0 : 1;
    }

    private static void CopyAndDrop(World world, GameObject prototype, int i)
    {
        var copy = world.Instantiate(prototype);
        world.DestroyImmediate(copy);
        // Ticks after copies 20, 40 and so on, which puts 250 ticks inside the timed loop.
        if (i % 20 == 19) world.Tick(1f / 60f); // a frame now and then, as in the game
    }

    private static GameObject BuildPrototype(World world)
    {
        var root = GameObject.CreateDetached(world, "Stage");
        var link = root.AddComponent<Link>();
        root.AddComponent<Spin>().Owner = link;
        for (int i = 0; i < Children; i++)
        {
            var child = GameObject.CreateDetached(world, "Part" + i);
            child.Transform.SetParent(root.Transform, false);
            child.Transform.LocalPosition = new Vector3(i, 0, i * 2);
            var l = child.AddComponent<Link>();
            l.Target = root.Transform;
            l.Points.Add(child.Transform);
            l.Offset = Vector3.One * i;
            l.Label = "part";
            child.AddComponent<Spin>().Owner = l;
            // With Target above, root and child links refer to each other, so the references form
            // cycles within the tree.
            link.Points.Add(child.Transform);
        }
        // Must follow the loop, since the root has no child before it.
        link.Target = root.Transform.GetChild(0);
        return root;
    }
}
