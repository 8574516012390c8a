/*
 * Maps the routes of the ranking API to handlers that check the input with InputRules, call
 * Rankings or its Store, and turn the outcome into a status code and reply. The handlers keep no
 * state of their own and share the Rankings given to Map. Routes that exist per mode pass through
 * MapPerMode, which settles the mode before the handler runs. A check returns null for a pass and
 * otherwise the reason, which becomes a 400 reply, so nothing invalid gets as far as the store.
 */
using System.Globalization;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Http.HttpResults;
using RankingServer.Ranking;
using RankingServer.Storage;

namespace RankingServer.Endpoints;

/// <summary>The ranking API: players, their names and records per mode, ranks, the top-50 report and a ping.</summary>
public static class RankingEndpoints
{
    /// <summary>When a client should ask again after the board could not answer.</summary>
    internal const int RetryAfterSeconds = 2;

    public static void Map(WebApplication app, Rankings rankings)
    {
        app.MapPost("/user/{id}", (string id) => CreateUser(rankings, id));
        app.MapGet("/user/{id}", (string id) => GetUser(rankings, id));
        app.MapPost("/user/{id}/name", (string id, HttpRequest request) => UpdateName(rankings, id, request));
        // The id! holds because this pattern contains {id}, so a matched route has a value for it;
        // "/report" has none, and its handler ignores the argument.
        MapPerMode(app, "POST", "/user/{id}/record", (id, mode, request) => UpdateRecord(rankings, id!, mode, request));
        MapPerMode(app, "GET", "/user/{id}/best_rank", (id, mode, request) => BestRank(rankings, id!, mode, request));
        MapPerMode(app, "GET", "/user/{id}/current_rank", (id, mode, request) => CurrentRank(rankings, id!, mode, request));
        MapPerMode(app, "GET", "/report", (_, mode, _) => Report(rankings, mode));
        app.MapGet("/ping", Ping);
    }

    internal delegate Task<IResult> ModeHandler(string? id, GameMode mode, HttpRequest request);

    // Each path comes bare (original mode) and with "_corvane" or "_smash"; any other suffix is refused.
    // Id and mode are read from the route only, so a query parameter of the same name cannot stand in for them.
    internal static void MapPerMode(WebApplication app, string method, string path, ModeHandler handler)
    {
        // "/user/{id}/record" is also mapped as "/user/{id}/record_{mode}", so a request for
        // ".../record_smash" arrives with mode "smash", without the underscore. On the bare path
        // the route value is absent and TryParseSuffix gets null.
        foreach (var pattern in new[] { path, path + "_{mode}" })
        {
            app.MapMethods(pattern, [method], (HttpRequest request) =>
            {
                var id = request.RouteValues["id"] as string;
                var mode = request.RouteValues["mode"] as string;
                return GameModes.TryParseSuffix(mode, out var m) ? handler(id, m, request) : Task.FromResult(BadRequest("Unknown mode."));
            });
        }
    }

    private static async Task<IResult> CreateUser(Rankings rankings, string id)
    {
        if (InputRules.CheckId(id) is { } error) return BadRequest(error);
        return await rankings.CreateUserAsync(id) ? Results.Ok() : Results.Text("The user exists already.", statusCode: StatusCodes.Status409Conflict);
    }

    private static async Task<IResult> GetUser(Rankings rankings, string id)
    {
        if (InputRules.CheckId(id) is { } error) return BadRequest(error);
        if (await rankings.Store.FindAsync(id) is not { } player) return UnknownUser();
        // A mode without a record is filled with NoTime, NoJump and height 0, so the reply has the
        // same fields for every player.
        PlayerRecord Of(GameMode mode) => player.Records.GetValueOrDefault(mode) ?? new PlayerRecord(Limits.NoTime, Limits.NoJump, 0);
        var (o, c, s) = (Of(GameMode.Original), Of(GameMode.Corvane), Of(GameMode.Smash));
        // Arguments match by position: original mode first, then the client OS, then Corvane and
        // Smash. Swapping two numbers would still compile.
        return Results.Ok(new UserInfoReply(player.Id, player.Name, o.Time, o.Jump, o.Height, player.ClientOs,
            c.Time, c.Jump, c.Height, s.Time, s.Jump, s.Height));
    }

    private static async Task<IResult> UpdateName(Rankings rankings, string id, HttpRequest request)
    {
        if (InputRules.CheckId(id) is { } idError) return BadRequest(idError);
        var (form, formError) = await ReadForm(request);
        // ReadForm returns either a form or an error, so formError is set whenever form is null.
        if (form is null) return formError!;
        if (InputRules.Single("name", form["name"], required: true, out var name) is { } nameError) return BadRequest(nameError);
        if (InputRules.CheckText("name", name!, InputRules.MaxNameLength) is { } textError) return BadRequest(textError);
        // An absent client_os is no error: it stays null, skips the text check and is passed on as
        // null.
        if (InputRules.Single("client_os", form["client_os"], required: false, out var clientOs) is { } osError) return BadRequest(osError);
        if (clientOs != null && InputRules.CheckText("client_os", clientOs, InputRules.MaxClientOsLength) is { } osTextError) return BadRequest(osTextError);
        return await rankings.Store.RenameAsync(id, name!, clientOs) ? Results.Ok() : UnknownUser();
    }

    private static async Task<IResult> UpdateRecord(Rankings rankings, string id, GameMode mode, HttpRequest request)
    {
        if (InputRules.CheckId(id) is { } idError) return BadRequest(idError);
        var (form, formError) = await ReadForm(request);
        if (form is null) return formError!;
        if (ReadRecord(form, out var record) is { } recordError) return recordError;
        var (outcome, stored) = await rankings.SubmitAsync(id, mode, record);
        if (outcome == SubmitOutcome.UnknownUser) return UnknownUser();
        // The numbers come from the record SubmitAsync returned, not from the form, and the last
        // argument tells the client whether this upload improved it.
        return Results.Ok(new RecordReply(stored!.Time, stored.Jump, stored.Height, outcome == SubmitOutcome.Improved));
    }

    /// <summary>The record fields of an upload form, each within its range.</summary>
    internal static IResult? ReadRecord(IFormCollection form, out PlayerRecord record)
    {
        // The out parameter needs a value before the early returns; callers may use it only when
        // the result is null.
        record = new PlayerRecord(0, 0, 0);
        // The first field that fails decides the reply. Only digits are accepted, so "+3" or "-1"
        // is refused before any range matters.
        if (InputRules.Integer("best_time", form["best_time"], Limits.MinTime, Limits.MaxTime, out var time) is { } timeError) return BadRequest(timeError);
        if (InputRules.Integer("best_jump", form["best_jump"], 0, Limits.MaxJump, out var jump) is { } jumpError) return BadRequest(jumpError);
        if (InputRules.Integer("best_height", form["best_height"], 0, Limits.MaxHeight, out var height) is { } heightError) return BadRequest(heightError);
        record = new PlayerRecord(time, jump, height);
        return null;
    }

    private static async Task<IResult> BestRank(Rankings rankings, string id, GameMode mode, HttpRequest request)
    {
        if (InputRules.CheckId(id) is { } error) return BadRequest(error);
        var reply = await RankReplyAsync(() => rankings.BestRankAsync(id, mode), request);
        // Only a 200 reply carries a rank to complete; the 404 and 503 replies go back unchanged.
        // The match relies on RankReplyAsync building its success with Results.Ok, whose concrete
        // type is Ok<RankReply>.
        if (reply is not Ok<RankReply> { Value: { } rank }) return reply;
        // Whether the record that holds the place is one its replay verified.
        var (ranked, replayId) = await rankings.Store.RankedReplayAsync(id, mode);
        return Results.Ok(rank with { Verified = ranked && replayId != null });
    }

    private static async Task<IResult> CurrentRank(Rankings rankings, string id, GameMode mode, HttpRequest request)
    {
        if (InputRules.CheckId(id) is { } idError) return BadRequest(idError);
        // The time to be placed comes from the query, not from the player's stored record.
        if (InputRules.Integer("time", request.Query["time"], Limits.MinTime, Limits.MaxTime, out var time) is { } timeError) return BadRequest(timeError);
        return await RankReplyAsync(() => rankings.RankOfTimeAsync(id, mode, time), request);
    }

    // A board that cannot answer (Redis down or being built again) is a short outage: 503, and when to ask again.
    private static async Task<IResult> RankReplyAsync(Func<Task<int?>> rank, HttpRequest request)
    {
        try
        {
            // The query comes as a function, not a started task, so that even an exception thrown
            // while starting it lands in this try. A null rank becomes 404.
            return await rank() is { } r ? Results.Ok(new RankReply(r)) : UnknownUser();
        }
        catch (RankBoardUnavailableException)
        {
            request.HttpContext.Response.Headers.RetryAfter = RetryAfterSeconds.ToString(CultureInfo.InvariantCulture);
            return Results.Text("Ranks cannot be answered for a moment; try again shortly.", statusCode: StatusCodes.Status503ServiceUnavailable);
        }
    }

    private static async Task<IResult> Report(Rankings rankings, GameMode mode)
    {
        var top = await rankings.ReportAsync(mode);
        // An entry without a replay gets false and an empty string, so clients need not handle a
        // null id.
        return Results.Ok(new ReportReply(top.Select(e => new ReportItem(e.Name, e.BestTime, e.BestJump, e.ReplayId != null, e.ReplayId ?? "")).ToList()));
    }

    private static IResult Ping(HttpRequest request)
    {
        if (InputRules.Single("message", request.Query["message"], required: false, out var message) is { } error) return BadRequest(error);
        if (message != null && InputRules.CheckText("message", message, InputRules.MaxMessageLength) is { } textError) return BadRequest(textError);
        // A missing message gives an empty 200 reply; "message=hi" gives back "hi".
        return Results.Text(message ?? "");
    }

    internal static async Task<(IFormCollection? Form, IResult? Error)> ReadForm(HttpRequest request, FormOptions? options = null)
    {
        // Tested first because ReadFormAsync throws InvalidOperationException for other content
        // types, which neither catch below handles.
        if (!request.HasFormContentType) return (null, BadRequest("The parameters must come as a form body."));
        try
        {
            // The limits must be in place before the form is read, since the form feature does the
            // parsing and keeps its result.
            if (options != null) request.HttpContext.Features.Set<IFormFeature>(new FormFeature(request, options));
            return (await request.ReadFormAsync(), null);
        }
        catch (BadHttpRequestException ex)
        {
            // BadHttpRequestException is itself an IOException, so this clause must stay ahead of
            // the next one; otherwise a body that is too large would be reported as 400 and not
            // with its own status, 413.
            return (null, Results.Text(ex.Message, statusCode: ex.StatusCode));
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException)
        {
            // The multipart reader reports a body that ends inside a section as an IOException.
            return (null, BadRequest("The form body is malformed or exceeds the limits."));
        }
    }

    internal static IResult BadRequest(string message) => Results.Text(message, statusCode: StatusCodes.Status400BadRequest);

    internal static IResult UnknownUser() => Results.Text("Unknown user.", statusCode: StatusCodes.Status404NotFound);
}
