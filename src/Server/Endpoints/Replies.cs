using System.Text.Json.Serialization;

namespace RankingServer.Endpoints;

// JSON shapes of the replies; members are written in snake_case ("best_time_corvane") as the game reads them.

public sealed record UserInfoReply(
    string Id, string Name, int BestTime, int BestJump, int BestHeight, string ClientOs,
    int BestTimeCorvane, int BestJumpCorvane, int BestHeightCorvane,
    int BestTimeSmash, int BestJumpSmash, int BestHeightSmash);

/// <param name="Verified">For a player's own place: whether a replay verified the record that holds it.</param>
public sealed record RankReply(int Rank, [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] bool? Verified = null);

public sealed record ReportReply(IReadOnlyList<ReportItem> Users);

/// <param name="Replay">The id to download the record's replay by; empty for a record no replay verified.</param>
public sealed record ReportItem(string Name, int BestTime, int BestJump, bool Verified, string Replay);

/// <summary>
/// Where a record uploaded with its replay stands: "pending" (ask again with the ticket), "verified" (with the
/// player's verified record after it) or "refused" (with the reason).
/// </summary>
public sealed record VerificationReply(string State, string Ticket, string Reason,
    [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] int? BestTime,
    [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] int? BestJump,
    [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] int? BestHeight,
    bool Improved);

/// <summary>The record stored after an update, and whether the update replaced it.</summary>
public sealed record RecordReply(int BestTime, int BestJump, int BestHeight, bool Improved);
