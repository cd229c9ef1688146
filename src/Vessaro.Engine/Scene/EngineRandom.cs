namespace Vessaro.Engine;

/// <summary>
/// The engine's one random source: every draw the engine makes that can reach play (a particle spray's
/// spread decides what its particles hit) comes from here. The game seeds it with its own seed,
/// so a run started from one seed draws the same numbers in every process. Until it is seeded it runs
/// from <see cref="DefaultSeed"/>, never from the clock.
/// </summary>
public static class EngineRandom
{
    public const int DefaultSeed = 1;

    private static Random source = new(DefaultSeed);

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public static void Seed(int seed) => source = new Random(seed);

    /// <summary>A seed for a sequence of its own (an emitter's spread on one play), drawn from the source; never 0.</summary>
    public static int NextSeed() => source.Next(1, int.MaxValue);
}
