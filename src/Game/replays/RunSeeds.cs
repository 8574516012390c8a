namespace Game.Replays;

/// <summary>The random sources of actors: every one is seeded, and the seeds drawn since the run began are kept (a replay carries them).</summary>
public static class RunSeeds
{
    private static readonly List<ReplaySeed> _drawn = new();

    /// <summary>Distinct seeds in the order first drawn since <see cref="BeginRun"/>.</summary>
    public static IReadOnlyList<ReplaySeed> Drawn => _drawn.ToArray();

    public static void BeginRun() => _drawn.Clear();

    public static Random Draw(object actor, int seed)
    {
        var drawn = new ReplaySeed(actor.GetType().Name, seed);
        if (!_drawn.Contains(drawn)) _drawn.Add(drawn);
        return new Random(seed);
    }
}
