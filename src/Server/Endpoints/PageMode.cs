using RankingServer.Ranking;

namespace RankingServer.Endpoints;

/// <summary>A mode as the ranking page names it: its path segment and its heading.</summary>
public sealed record PageMode(GameMode Mode, string Slug, string Label)
{
    public static readonly IReadOnlyList<PageMode> All =
    [
        new(GameMode.Corvane, "corvane", "コルヴァン / Corvane"),
        new(GameMode.Smash, "smash", "スマッシュ / Smash"),
        new(GameMode.Original, "original", "オリジナル / Original"),
    ];

    /// <summary>The game starts in Corvane mode, so the bare page shows it.</summary>
    public static PageMode Default => All[0];

    public static PageMode? Find(string? slug) => All.FirstOrDefault(m => m.Slug == slug);
}
