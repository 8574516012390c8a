/*
 * Checks what becomes of static ApiClient calls when no client object is there to carry them, and
 * when the connection itself fails. Each test builds an OnlineHarness, makes its calls, steps
 * frames by hand and then reads the outcomes its callbacks collected. The first two expect
 * silence, the third exactly one failure with status 0 and some text.
 */
using System.Net;
using System.Net.Sockets;
using Engine;

namespace Game.Tests;

public sealed class ApiClientLifecycleTests
{
    [Fact]
    public void Before_the_client_has_run_a_frame_requests_are_dropped_without_any_action()
    {
        using var stub = new RecordingHttpStub();
        using var online = new OnlineHarness(stub.BaseAddress, registerClient: false);
        var outcomes = new List<string>();

        ApiClient.Ping("x", () => outcomes.Add("success"), (s, _) => outcomes.Add("failure"));
        ApiClient.GetLatestVersion(outcomes.Add);
        online.Engine.Frames(20);

        Assert.Empty(outcomes);
        Assert.Empty(stub.Requests);
        // A count of 0 shows that the dropped calls left no routine behind to run later.
        Assert.Equal(0, Runtime.Current.Routines.Count);
    }

    [Fact]
    public void Once_the_client_is_destroyed_requests_are_dropped_again()
    {
        using var stub = new RecordingHttpStub();
        using var online = new OnlineHarness(stub.BaseAddress);
        var outcomes = new List<string>();

        Runtime.Current.Find("/ApiClient")!.Destroy();
        // One frame runs between the destroy and the request, so the client is already gone when
        // Ping is called.
        online.Engine.Frames(1);
        ApiClient.Ping("x", () => outcomes.Add("success"), (s, _) => outcomes.Add("failure"));
        online.Engine.Frames(20);

        Assert.Null(ApiClient.instance);
        Assert.Empty(outcomes);
        Assert.Empty(stub.Requests);
    }

    [Theory]
    [InlineData("refused")]
    [InlineData("malformed address")]
    public void A_transport_failure_reaches_the_failure_action_with_status_0(string kind)
    {
        var host = kind == "refused" ? $"http://127.0.0.1:{ClosedPort()}" : "not a url";
        using var online = new OnlineHarness(host);
        var outcomes = new List<(long Status, string Body)>();

        ApiClient.GetUserInfo(_ => outcomes.Add((200, "")), (s, b) => outcomes.Add((s, b)));
        online.RunUntil(() => outcomes.Count > 0, "the failure");

        var (status, body) = Assert.Single(outcomes);
        Assert.Equal(0, status);
        Assert.NotEmpty(body);
    }

    /// <summary>
    /// Binding port 0 lets the system choose an unused port; stopping the listener leaves a number
    /// on which connections are refused.
    /// </summary>
    private static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
