using Engine;

namespace Game.Tests;

/// <summary>
/// A headless engine with a live <see cref="ApiClient"/> talking to <paramref name="host"/>; the online settings and
/// the player id are the test's own and are put back afterwards.
/// </summary>
public sealed class OnlineHarness : IDisposable
{
    private const int MaxFrames = 20_000;
    private readonly OnlineSettings _previousSettings = OnlineSettings.Current;

    public OnlineHarness(string host, string user = "tester", string password = "open sesame", float timeoutSeconds = 10, bool registerClient = true)
    {
        OnlineSettings.Current = new OnlineSettings
        {
            apiServerHost = host,
            downloadHost = host,
            userName = user,
            password = password,
            requestTimeoutSeconds = timeoutSeconds,
        };
        ApiClient.localPlayerId = "player-1";
        Engine.LoadScene("Online", """{ "objects": [ { "name": "ApiClient", "components": [ { "type": "ApiClient" } ] } ] }""");
        // The client registers itself on its first frame.
        if (registerClient) Engine.Frames(1);
    }

    public GameTestEngine Engine { get; } = new();

    /// <summary>Runs frames (with short pauses for the network) until the condition holds; fails after a generous bound.</summary>
    /// <param name="maxFrames">A bound of its own, for work that takes the server long (verifying a replay).</param>
    public void RunUntil(Func<bool> condition, string what, int maxFrames = MaxFrames)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
        {
            Engine.Frames(1);
            Thread.Sleep(1);
        }
        Assert.True(condition(), "Timed out waiting for " + what);
    }

    /// <summary>Runs frames until every request routine of the client has ended.</summary>
    public void RunUntilIdle() => RunUntil(() => Runtime.Current.Routines.Count == 0, "the requests to finish");

    public void Dispose()
    {
        Engine.Dispose();
        OnlineSettings.Current = _previousSettings;
        ApiClient.localPlayerId = "";
    }
}
