namespace RankingServer.Ranking;

/// <summary>The ranges a record may take; the "no record" values sit just past them.</summary>
public static class Limits
{
    public const int MinTime = 1;
    public const int MaxTime = 5_999_998;
    public const int NoTime = 5_999_999;
    public const int MaxJump = 9_998;
    public const int NoJump = 9_999;
    public const int MaxHeight = 1_000;
    public const int ReportSize = 50;
}
