using Microsoft.Extensions.Hosting;

namespace Game;

/// <summary>
/// The in-game server's lifetime: unlike the console lifetime it does not take over Ctrl+C and SIGTERM, which must
/// still end the game; the game stops the server itself when it exits.
/// </summary>
internal sealed class EmbeddedHostLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
