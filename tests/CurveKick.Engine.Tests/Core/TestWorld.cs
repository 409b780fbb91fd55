using CurveKick.Engine;

namespace CurveKick.Engine.Tests;

/// <summary>A fresh world with one live scene, rethrowing component exceptions.</summary>
internal static class TestWorld
{
    public static World Create(int seed = 1) => Create(out _, seed);

    public static World Create(out Scene scene, int seed = 1)
    {
        var w = new World(new WorldOptions { RethrowExceptions = true, Seed = seed });
        scene = w.Scenes.Create("test");
        return w;
    }
}
