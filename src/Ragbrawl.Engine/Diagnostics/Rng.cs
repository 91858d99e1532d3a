/*
 * Forwards each call to the current context's generator, so all callers within a context advance
 * one shared sequence.
 */
namespace Ragbrawl.Engine;

/// <summary>The current context's random numbers.</summary>
public static class Rng
{
    public static float Value => EngineContext.Current.Random.Value;

    /// <summary>
    /// An empty range returns min without drawing, so the sequence does not advance.
    /// </summary>
    public static int Range(int min, int maxExclusive) => EngineContext.Current.Random.Range(min, maxExclusive);

    public static float Range(float min, float max) => EngineContext.Current.Random.Range(min, max);

    public static void Seed(int seed) => EngineContext.Current.Random.Reseed(seed);
}
