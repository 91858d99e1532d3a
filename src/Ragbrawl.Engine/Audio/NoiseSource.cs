namespace Ragbrawl.Engine.Audio;

/// <summary>
/// White noise from its own seed (xorshift32), numbers in [−1, 1]: the same seed makes the same sound. Cheap
/// enough to draw per sample, and apart from the game's random numbers.
/// </summary>
public struct NoiseSource(uint seed)
{
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    public float Next()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (2f / 16777215f) - 1f;
    }
}
