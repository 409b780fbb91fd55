namespace CurveKick.Game.Platform;

/// <summary>
/// The random numbers of what only looks and sounds — which emoji a bubble shows and when, which
/// caption praises a goal, a sound's varied volume and pitch. They come from a stream of their own
/// in each world, so what the game plays out (and what the solver measures) never depends on how
/// many bubbles popped or sounds played. A seeded world seeds it too, from its own seed.
/// </summary>
public static class CosmeticRandom
{
    private static readonly WorldLocal<GameRandom> PerWorld =
        new(world => new GameRandom(world.Random.Seed is int seed ? unchecked(seed * 31 + 0x5EED) : null));

    public static GameRandom Of(World world) => PerWorld.Of(world)!;
}
