using RankingServer.Auth;

namespace RankingServer.Hosting;

/// <summary>
/// "dotnet run --project src/Server" serves the ranking API; "… -- hash-password" reads a password from standard
/// input and prints the digest to put in Ranking:Api:PasswordHash. A set-up fault ends the start with one line on
/// standard error and exit code 1.
/// </summary>
public static class ServerProgram
{
    public static async Task<int> Main(string[] args)
    {
        if (args is ["hash-password"])
        {
            var password = Console.ReadLine();
            if (string.IsNullOrEmpty(password))
            {
                Console.Error.WriteLine("Give the password on standard input.");
                return 2;
            }
            Console.WriteLine(PasswordHash.Create(password));
            return 0;
        }
        try
        {
            await using var app = await RankingServerApp.BuildAsync(args);
            try
            {
                await app.StartAsync();
            }
            catch (Exception ex) when (ex is IOException or FormatException)
            {
                // Typically the address is taken, by another server or a second copy of this one.
                throw new ServerSetupException($"Setting Urls: {ex.Message}", ex);
            }
            await app.WaitForShutdownAsync();
            return 0;
        }
        catch (ServerSetupException ex)
        {
            Console.Error.WriteLine($"Ranking server not started: {ex.Message.ReplaceLineEndings(" ")}");
            return 1;
        }
    }
}
