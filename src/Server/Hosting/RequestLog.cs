using System.Diagnostics;

namespace RankingServer.Hosting;

/// <summary>One log line per request: method, path, status and duration. Headers, queries and bodies are never logged.</summary>
public sealed class RequestLog(RequestDelegate next, ILogger<RequestLog> log)
{
    public async Task InvokeAsync(HttpContext context)
    {
        var started = Stopwatch.GetTimestamp();
        var failed = false;
        try
        {
            await next(context);
        }
        catch
        {
            failed = true;
            throw;
        }
        finally
        {
            // An exception that leaves here is turned into a 500 by the host afterwards; the status set so far would lie.
            var status = failed ? StatusCodes.Status500InternalServerError : context.Response.StatusCode;
            // The escaped form keeps control characters of a hostile path out of the log.
            log.LogInformation("{Method} {Path} {Status} {Milliseconds:0.00} ms", context.Request.Method,
                context.Request.Path.ToUriComponent(), status, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
    }
}
