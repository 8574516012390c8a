namespace ContentBuild.Sound;

/// <summary>Small seeded generator (xorshift32) so that noise is the same on every build.</summary>
public sealed class Rng(uint seed)
{
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    public uint NextUInt()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return _state;
    }

    /// <summary>Uniform in [-1, 1).</summary>
    public double NextSigned() => NextUInt() / 2147483648.0 - 1.0;

    public double NextUnit() => NextUInt() / 4294967296.0;

    public static uint Hash(string text)
    {
        var h = 2166136261u;
        foreach (var c in text) h = (h ^ c) * 16777619u;
        return h;
    }
}
