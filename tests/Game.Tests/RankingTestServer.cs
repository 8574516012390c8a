using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using RankingServer.Auth;
using RankingServer.Hosting;

namespace Game.Tests;

/// <summary>The project's ranking server on a free loopback port with an SQLite folder of its own.</summary>
public sealed class RankingTestServer : IDisposable
{
    private readonly string _dataFolder = Directory.CreateTempSubdirectory("ea-client-tests").FullName;
    private readonly WebApplication _app;

    /// <param name="requestBurst">Requests the server takes at once before its rate limit holds them back.</param>
    /// <param name="settings">Further server settings, over the ones here.</param>
    public RankingTestServer(string user, string password, int requestBurst = 100, IReadOnlyDictionary<string, string?>? settings = null)
    {
        var all = new Dictionary<string, string?>
        {
            ["Urls"] = "http://127.0.0.1:0",
            ["ConnectionStrings:Ranking"] = "",
            ["Ranking:DataFolder"] = _dataFolder,
            ["Ranking:Api:UserName"] = user,
            ["Ranking:Api:PasswordHash"] = PasswordHash.Create(password),
            ["Ranking:RateLimit:Burst"] = requestBurst.ToString(System.Globalization.CultureInfo.InvariantCulture),
            // The client's calls are checked against ranks of records uploaded without a replay.
            ["Ranking:RankUnverifiedRecords"] = "true",
        };
        foreach (var (key, value) in settings ?? new Dictionary<string, string?>()) all[key] = value;
        _app = RankingServerApp.BuildAsync([], all, builder => builder.Logging.ClearProviders()).GetAwaiter().GetResult();
        _app.StartAsync().GetAwaiter().GetResult();
        BaseAddress = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
    }

    public string BaseAddress { get; }

    public void Dispose()
    {
        _app.StopAsync().GetAwaiter().GetResult();
        _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(_dataFolder, recursive: true); } catch (IOException) { }
    }
}
