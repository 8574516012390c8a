namespace RankingServer.Ranking;

/// <summary>The game's modes with the numbers the game uses; paths name them by suffix.</summary>
public enum GameMode
{
    Corvane = 0,
    Smash = 1,
    Original = 2,
}

public static class GameModes
{
    public static readonly GameMode[] All = [GameMode.Corvane, GameMode.Smash, GameMode.Original];

    /// <summary>The mode named by a path suffix after "_" (none: original).</summary>
    public static bool TryParseSuffix(string? suffix, out GameMode mode)
    {
        mode = suffix switch
        {
            null => GameMode.Original,
            "corvane" => GameMode.Corvane,
            "smash" => GameMode.Smash,
            _ => (GameMode)(-1),
        };
        return Enum.IsDefined(mode);
    }
}
