/*
 * Takes in replays, reports on their verification and hands stored ones out again. Map wires the
 * three routes and creates the memory cache that downloads share. Upload checks a request, queues
 * its replay and waits a limited time for the result; if that is not enough, the client asks
 * Outcome with the ticket it was given. Both end in Reply, which turns the verification state into
 * a status code and body. Download stands apart from the queue and reads from the cache or the
 * store.
 */
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Caching.Memory;
using Microsoft.Extensions.Primitives;
using RankingServer.Hosting;
using RankingServer.Ranking;
using RankingServer.Storage;
using RankingServer.Verification;

namespace RankingServer.Endpoints;

/// <summary>
/// Records uploaded with their replay, verified in the background before they count; the outcome of an upload
/// asked for again by its ticket; the replays of verified records.
/// </summary>
public static partial class ReplayEndpoints
{
    public const string UploadPath = "/user/{id}/replay_record";
    public const string OutcomePath = "/verification/{ticket}";
    public const string ReplayPath = "/replay/{replayId}";

    // Room for the record's fields and the form's boundaries beside the replay itself.
    private const int FormOverheadBytes = 4 * 1024;
    /// <summary>
    /// Counted in bytes, because Download gives each entry its replay's length as Size. A replay
    /// that does not fit is not kept, but the request is still answered from the bytes just read.
    /// </summary>
    private const long CachedReplayBytes = 32L * 1024 * 1024;
    // A player uploads at a clear; more waiting at once is a flood, each costing a re-simulation.
    internal const int MaxQueuedPerPlayer = 3;

    public static void Map(WebApplication app, Rankings rankings, VerificationService verification, VerificationSettings settings, ILogger log)
    {
        var cache = new MemoryCache(new MemoryCacheOptions { SizeLimit = CachedReplayBytes });
        app.Lifetime.ApplicationStopped.Register(cache.Dispose);
        RankingEndpoints.MapPerMode(app, "POST", UploadPath, (id, mode, request) => Upload(rankings, verification, settings, log, id!, mode, request));
        app.MapGet(OutcomePath, (string ticket, HttpRequest request) => Outcome(verification, ticket, request));
        app.MapGet(ReplayPath, (string replayId, HttpRequest request) => Download(rankings, cache, replayId, request));
    }

    /// <summary>
    /// Checks run from cheap to costly: the id and declared length before the body is read, the
    /// form before the database is asked, and the queue count before the replay is copied into
    /// memory. A failed check returns at once, so nothing is queued for it.
    /// </summary>
    private static async Task<IResult> Upload(Rankings rankings, VerificationService verification, VerificationSettings settings, ILogger log,
        string id, GameMode mode, HttpRequest request)
    {
        if (InputRules.CheckId(id) is { } idError) return RankingEndpoints.BadRequest(idError);
        // This request alone may be as large as a replay; every other keeps the server's small body limit.
        var limit = settings.MaxReplayBytes + FormOverheadBytes;
        // This must come before the body is read, as the feature becomes read-only once reading
        // starts.
        if (request.HttpContext.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size) size.MaxRequestBodySize = limit;
        // A chunked request has no ContentLength; the comparison with null is then false, and the
        // limits that apply during reading take over. The limit includes 4096 bytes for the form,
        // so with MaxReplayBytes at 1,000,000 a body of 1,004,096 bytes passes here and the file's
        // own length is checked further down.
        if (request.ContentLength > limit) return TooLarge(settings, log, id, mode);
        var (form, formError) = await RankingEndpoints.ReadForm(request, new FormOptions
        {
            ValueCountLimit = 16,
            KeyLengthLimit = 64,
            ValueLengthLimit = 4 * 1024,
            MultipartBodyLengthLimit = limit,
            MultipartBoundaryLengthLimit = 128,
        });
        // A 413 met while reading is replaced by TooLarge, so the client gets the same JSON
        // refusal, and the log the same warning, as from the other two size checks.
        if (form is null) return formError is IStatusCodeHttpResult { StatusCode: StatusCodes.Status413PayloadTooLarge } ? TooLarge(settings, log, id, mode) : formError!;
        if (RankingEndpoints.ReadRecord(form, out var claimed) is { } recordError) return recordError;
        // Both conditions are needed: the count alone would accept a file under another name, and
        // the name alone would let further files come along.
        if (form.Files.Count != 1 || form.Files["replay"] is not { } file) return RankingEndpoints.BadRequest("The form must carry one file named \"replay\".");
        if (file.Length > settings.MaxReplayBytes) return TooLarge(settings, log, id, mode);
        if (file.Length == 0) return RankingEndpoints.BadRequest("The replay is empty.");
        if (!(await rankings.Store.FindRecordAsync(id, mode)).Exists) return RankingEndpoints.UnknownUser();
        // The count is asked for by player and not by mode, so three waiting replays in one mode
        // also hold back a fourth in another.
        if (await verification.Queue.CountOfAsync(id) >= MaxQueuedPerPlayer)
        {
            request.HttpContext.Response.Headers.RetryAfter = "30";
            return Results.Text($"{MaxQueuedPerPlayer} replays of this player wait for verification already; try again later.", statusCode: StatusCodes.Status429TooManyRequests);
        }
        // The checks above keep the length between 1 and MaxReplayBytes. ReadExactlyAsync throws
        // when the stream ends early, so a truncated replay is not queued.
        var replay = new byte[file.Length];
        await using (var stream = file.OpenReadStream()) await stream.ReadExactlyAsync(replay);
        var ticket = await verification.EnqueueAsync(id, mode, claimed, replay);
        // The request's abort token goes to the wait only; the replay has been queued by then.
        // Without an outcome in time, Reply answers 202 with the ticket.
        return Reply(ticket, await verification.WaitAsync(ticket, TimeSpan.FromSeconds(settings.UploadWaitSeconds), request.HttpContext.RequestAborted));
    }

    private static async Task<IResult> Outcome(VerificationService verification, string ticket, HttpRequest request)
    {
        if (!TicketPattern().IsMatch(ticket)) return RankingEndpoints.BadRequest("Not a verification ticket.");
        // A zero wait asks for the state as it is now, so a client that wants the result has to
        // poll.
        return Reply(ticket, await verification.WaitAsync(ticket, TimeSpan.Zero, request.HttpContext.RequestAborted));
    }

    private static async Task<IResult> Download(Rankings rankings, MemoryCache cache, string replayId, HttpRequest request)
    {
        if (!ReplayIdPattern().IsMatch(replayId)) return RankingEndpoints.BadRequest("Not a replay id.");
        // A replay's id is its digest, so a copy the client holds is never out of date.
        var headers = request.HttpContext.Response.GetTypedHeaders();
        headers.CacheControl = new() { Public = true, MaxAge = TimeSpan.FromDays(365), Extensions = { new("immutable") } };
        // The quotes belong to the entity tag's syntax, so they must be there for the comparison
        // as well as for the header. A match is answered without touching the cache or the store.
        var etag = new StringSegment("\"" + replayId + "\"");
        if (request.Headers.IfNoneMatch.Any(v => v == etag)) return Results.StatusCode(StatusCodes.Status304NotModified);
        if (!cache.TryGetValue(replayId, out byte[]? replay))
        {
            replay = await rankings.Store.ReplayAsync(replayId);
            // Misses return before the cache is filled, so an id that is unknown now is looked up
            // afresh next time and found once its replay is stored.
            if (replay is null) return Results.Text("No ranked record has this replay.", statusCode: StatusCodes.Status404NotFound);
            // Size is mandatory here: a MemoryCache with a SizeLimit throws for an entry that has
            // none.
            cache.Set(replayId, replay, new MemoryCacheEntryOptions { Size = replay.Length, SlidingExpiration = TimeSpan.FromHours(1) });
        }
        headers.ETag = new(etag);
        return Results.Bytes(replay!, "application/octet-stream");
    }

    /// <summary>
    /// The last arm matches whatever outcome is left, so it must stay below the Verified one. A
    /// verified outcome without a Stored record still answers 200, and its three numbers are then
    /// left out of the JSON, because VerificationReply skips nulls.
    /// </summary>
    private static IResult Reply(string ticket, (bool Known, VerificationOutcome? Outcome) state) => state switch
    {
        (false, _) => Results.Text("Unknown verification ticket.", statusCode: StatusCodes.Status404NotFound),
        (true, null) => Results.Json(new VerificationReply("pending", ticket, "", null, null, null, false), statusCode: StatusCodes.Status202Accepted),
        (true, { Verified: true } o) => Results.Ok(new VerificationReply("verified", ticket, "", o.Stored?.Time, o.Stored?.Jump, o.Stored?.Height, o.Improved)),
        (true, { } o) => Results.Json(new VerificationReply("refused", ticket, o.Reason, null, null, null, false), statusCode: StatusCodes.Status422UnprocessableEntity),
    };

    /// <summary>
    /// The ticket is empty because nothing was queued, so there is nothing to ask about later.
    /// </summary>
    private static IResult TooLarge(VerificationSettings settings, ILogger log, string id, GameMode mode)
    {
        var reason = VerificationService.TooLarge(settings.MaxReplayBytes);
        log.LogWarning("Replay upload of player {Id} ({Mode}) refused: {Reason}", id, mode, reason);
        return Results.Json(new VerificationReply("refused", "", reason, null, null, null, false), statusCode: StatusCodes.Status413PayloadTooLarge);
    }

    [GeneratedRegex("^[0-9a-f]{32}$")]
    private static partial Regex TicketPattern();

    /// <summary>
    /// Only lowercase digits pass, so a digest has one spelling and with it one cache key and one
    /// entity tag.
    /// </summary>
    [GeneratedRegex("^[0-9a-f]{64}$")]
    private static partial Regex ReplayIdPattern();
}
