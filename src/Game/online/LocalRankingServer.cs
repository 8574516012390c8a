using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using RankingServer.Auth;
using RankingServer.Hosting;

namespace Game;

/// <summary>
/// Rankings out of the box: when the server address is on this machine, the game serves it itself, with an SQLite
/// file in the game's data folder and the game's own credentials. If a ranking server already listens there, the
/// game uses that one instead. Starts in the background; requests wait for <see cref="Started"/>.
/// </summary>
public sealed class LocalRankingServer : IDisposable
{
    private static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(2);

    private readonly Task<WebApplication?> _app;

    private LocalRankingServer(OnlineSettings settings, string dataPath) => _app = Task.Run(() => StartAsync(settings, dataPath));

    /// <summary>Completes when the game's own server listens, or has given up; requests are sent after it.</summary>
    public static Task Started { get; private set; } = Task.CompletedTask;

    /// <summary>A running server when the settings ask for one on a loopback address, otherwise none.</summary>
    public static LocalRankingServer? StartIfLocal(OnlineSettings settings, string dataPath)
    {
        if (!settings.hostLocalServer || !Uri.TryCreate(settings.apiServerHost, UriKind.Absolute, out var address) || !address.IsLoopback) return null;
        var server = new LocalRankingServer(settings, dataPath);
        Started = server._app;
        return server;
    }

    private static async Task<WebApplication?> StartAsync(OnlineSettings settings, string dataPath)
    {
        var overrides = new Dictionary<string, string?>
        {
            ["Urls"] = settings.apiServerHost,
            ["ConnectionStrings:Ranking"] = "",
            ["ConnectionStrings:Redis"] = "",
            ["Ranking:DataFolder"] = Path.Combine(dataPath, "Ranking"),
            // On a fresh machine the first start makes the folder.
            ["Ranking:CreateDataFolder"] = "true",
            ["Ranking:Api:UserName"] = settings.userName,
            ["Ranking:Api:PasswordHash"] = PasswordHash.Create(settings.password),
            // The game's console shows only the server's problems, not a line per request.
            ["Logging:LogLevel:Default"] = "Warning",
            ["Logging:LogLevel:Microsoft.Hosting.Lifetime"] = "Warning",
        };
        WebApplication? app = null;
        try
        {
            app = await RankingServerApp.BuildAsync([], overrides, builder => builder.Services.AddSingleton<IHostLifetime, EmbeddedHostLifetime>());
            await app.StartAsync();
            return app;
        }
        catch (Exception ex)
        {
            // Typically the address is taken by a ranking server started on its own; the game then talks to it.
            // The engine's log belongs to the main thread, so this goes to the console.
            var reason = ex is ServerSetupException ? ex.Message : ex.GetBaseException().Message;
            Console.Error.WriteLine($"In-game ranking server not started ({reason}); using {settings.apiServerHost} as it is.");
            if (app != null) await app.DisposeAsync();
            return null;
        }
    }

    public void Dispose()
    {
        if (!_app.Wait(StopTimeout) || _app.Result is not { } app) return;
        app.StopAsync().Wait(StopTimeout);
        app.DisposeAsync().AsTask().Wait(StopTimeout);
    }
}
