namespace RankingServer.Endpoints;

// JSON shapes of the replies; members are written in snake_case ("best_time_corvane") as the game reads them.

public sealed record UserInfoReply(
    string Id, string Name, int BestTime, int BestJump, int BestHeight, string ClientOs,
    int BestTimeCorvane, int BestJumpCorvane, int BestHeightCorvane,
    int BestTimeSmash, int BestJumpSmash, int BestHeightSmash);

public sealed record RankReply(int Rank);

public sealed record ReportReply(IReadOnlyList<ReportItem> Users);

public sealed record ReportItem(string Name, int BestTime, int BestJump);

/// <summary>The record stored after an update, and whether the update replaced it.</summary>
public sealed record RecordReply(int BestTime, int BestJump, int BestHeight, bool Improved);
