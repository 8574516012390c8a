namespace Game;

/// <summary>
/// Where a record uploaded with its replay stands on the server: "verified" (the verified record after it, and
/// whether the upload improved it), "refused" (the reason) or still "pending" (ask again with the ticket).
/// </summary>
public sealed class RecordVerification
{
    public const string Verified = "verified";
    public const string Refused = "refused";
    public const string Pending = "pending";

    public string state = "";
    public string ticket = "";
    public string reason = "";
    public int best_time = UserInfo.NoTime;
    public int best_jump = UserInfo.NoJump;
    public int best_height;
    public bool improved;

    public bool IsVerified => state == Verified;
    public bool IsRefused => state == Refused;
    public bool IsPending => state == Pending;
}
