using RankingServer.Auth;

namespace RankingServer.Hosting;

/// <summary>
/// "dotnet run --project src/Server" serves the ranking API; "… -- hash-password" reads a password from standard
/// input and prints the digest to put in Ranking:Api:PasswordHash.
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
        await using var app = await RankingServerApp.BuildAsync(args);
        await app.RunAsync();
        return 0;
    }
}
