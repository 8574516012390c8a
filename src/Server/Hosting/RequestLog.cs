using System.Diagnostics;

namespace RankingServer.Hosting;

/// <summary>One log line per request: method, path, status and duration. Headers, queries and bodies are never logged.</summary>
public sealed class RequestLog(RequestDelegate next, ILogger<RequestLog> log)
{
    public async Task InvokeAsync(HttpContext context)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            await next(context);
        }
        finally
        {
            // The escaped form keeps control characters of a hostile path out of the log.
            log.LogInformation("{Method} {Path} {Status} {Milliseconds:0.00} ms", context.Request.Method,
                context.Request.Path.ToUriComponent(), context.Response.StatusCode, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
    }
}
