using System.Collections;
using Engine;
using Game;

// Records uploaded with the replay that proves them, and the replays of ranked records.
public sealed partial class ApiClient
{
    /// <summary>The server answers an upload whose verification is still running with 202 and a ticket; it is asked again this often.</summary>
    public const float VerificationPollSeconds = 2;
    /// <summary>After this many questions the caller is told the record is still pending; the server keeps verifying it.</summary>
    public const int MaxVerificationPolls = 30;

    private const long Accepted = 202;
    private const long Unprocessable = 422;
    private const long TooLarge = 413;

    /// <summary>
    /// Uploads a record with its replay. The record counts only once the server has replayed it: the caller gets
    /// the outcome (verified or refused with its reason, or still pending after the polls); any other reply goes to
    /// the failure action.
    /// </summary>
    public static void UpdateUserRecordWithReplay(int bestTime, int bestJump, int bestHeight, int mode, byte[] replay,
        Action<RecordVerification> onOutcome, Action<long, string>? onFailure)
    {
        if (instance is not { } live) return;
        live.StartRoutine(live._coVerification(new RequestParam
        {
            method = Method.POST,
            path = UserPath + "/replay_record" + ModeSuffix(mode),
            param = new() { ["best_time"] = Decimal(bestTime), ["best_jump"] = Decimal(bestJump), ["best_height"] = Decimal(bestHeight) },
            replay = replay,
        }, onOutcome, onFailure));
    }

    /// <summary>Asks again for the outcome of an upload that was still pending.</summary>
    public static void GetRecordVerification(string ticket, Action<RecordVerification> onOutcome, Action<long, string>? onFailure)
    {
        if (instance is not { } live) return;
        live.StartRoutine(live._coVerification(VerificationRequest(ticket), onOutcome, onFailure, polls: 0));
    }

    /// <summary>
    /// The replay of a ranked record, by the id the report gives it (<see cref="UserReportList.UserReportItem.replay"/>).
    /// A reply larger than the client takes is a failure.
    /// </summary>
    public static void GetReplay(string replayId, Action<byte[]> onSuccess, Action<long, string>? onFailure)
    {
        if (instance is not { } live) return;
        live.StartRoutine(live._coGetReplay(new RequestParam { method = Method.GET, path = "/replay/" + FormEncoding.Encode(replayId) }, onSuccess, onFailure));
    }

    private static RequestParam VerificationRequest(string ticket) =>
        new() { method = Method.GET, path = "/verification/" + FormEncoding.Encode(ticket) };

    private IEnumerator _coVerification(RequestParam first, Action<RecordVerification> onOutcome, Action<long, string>? onFailure, int polls = MaxVerificationPolls)
    {
        var request = first;
        for (var asked = 0; ; asked++)
        {
            HttpOutcome reply = default;
            yield return Exchange(request, o => reply = o);
            if (reply.Status is not (200 or Accepted or Unprocessable or TooLarge) || !ApiRecords.TryParse<RecordVerification>(reply.Body, out var outcome)
                || outcome.state is not (RecordVerification.Verified or RecordVerification.Refused or RecordVerification.Pending))
            {
                onFailure?.Invoke(reply.Status, reply.Body);
                yield break;
            }
            if (!outcome.IsPending || asked >= polls)
            {
                onOutcome?.Invoke(outcome);
                yield break;
            }
            yield return new WaitRealSeconds(VerificationPollSeconds);
            request = VerificationRequest(outcome.ticket);
        }
    }

    private IEnumerator _coGetReplay(RequestParam p, Action<byte[]> onSuccess, Action<long, string>? onFailure)
    {
        HttpOutcome reply = default;
        yield return Exchange(p, o => reply = o);
        if (reply.Status == 200) onSuccess?.Invoke(reply.Content);
        else onFailure?.Invoke(reply.Status, reply.Body);
    }
}
