using RankingServer.Hosting;

namespace RankingServer.Verification;

/// <summary>Where the game's program is, for running its verifier.</summary>
public static class GameProgram
{
    public const string FileName = "EmiliasAscent.dll";

    /// <summary>
    /// The setting when given; otherwise the program beside the server (the game hosting its own server has it
    /// there), else the repository's build of the game in the server's configuration (src/Game/bin/Release/net10.0).
    /// </summary>
    public static string Resolve(VerificationSettings settings)
    {
        if (settings.GamePath.Length > 0) return Path.GetFullPath(settings.GamePath);
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        var beside = Path.Combine(here.FullName, FileName);
        if (File.Exists(beside)) return beside;
        var (framework, configuration) = (here.Name, here.Parent?.Name ?? "");
        for (var folder = here.Parent; folder != null; folder = folder.Parent)
        {
            var built = Path.Combine(folder.FullName, "src", "Game", "bin", configuration, framework, FileName);
            if (File.Exists(built)) return built;
        }
        return beside;
    }
}
