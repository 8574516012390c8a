using System.Text.RegularExpressions;
using RankingServer.Ranking;

namespace RankingServer.Hosting;

/// <summary>The rank board the settings ask for: in memory by default, in Redis when ConnectionStrings:Redis is set.</summary>
public static partial class RankBoardSetup
{
    /// <exception cref="ServerSetupException">The Redis settings cannot be used.</exception>
    public static async Task<IRankBoard> CreateAsync(string? redisConnectionString, ServerSettings settings)
    {
        if (string.IsNullOrWhiteSpace(redisConnectionString)) return new MemoryRankBoard();
        if (!KeyPrefixPattern().IsMatch(settings.RedisKeyPrefix))
            throw new ServerSetupException("Setting Ranking:RedisKeyPrefix must be 1 to 64 letters, digits, '.', '_' or '-'.");
        try
        {
            return await RedisRankBoard.ConnectAsync(redisConnectionString, settings.RedisKeyPrefix, verifiedOnly: !settings.RankUnverifiedRecords);
        }
        catch (ArgumentException ex)
        {
            // The parser's message may quote a piece of the string, which can hold the password.
            throw new ServerSetupException("Setting ConnectionStrings:Redis is not a valid Redis connection string; check its options and values.", ex);
        }
    }

    /// <summary>The board's players and ranked players per mode, for the start-up log.</summary>
    public static async Task<string> CountsAsync(IRankBoard board)
    {
        try
        {
            var counts = await board.CountsAsync();
            return $"{counts.Players} players; ranked players: " + string.Join(", ", GameModes.All.Select(m => $"{m} {counts.RankedPlayers[m]}"));
        }
        catch (RankBoardUnavailableException)
        {
            return "players not counted (the rank board cannot answer now)";
        }
    }

    [GeneratedRegex("^[A-Za-z0-9._-]{1,64}$")]
    private static partial Regex KeyPrefixPattern();
}
