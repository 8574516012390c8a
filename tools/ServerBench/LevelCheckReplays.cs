/*
 * Runs the separately built level check as a child process and has it write replays into a folder
 * the caller names. Record finds the build by walking up from its own output folder with
 * Ancestors, and hands the folder back only after the child has exited with code 0.
 */
using System.Diagnostics;

namespace ServerBench;

/// <summary>The level check's four climbs, recorded as replays by running it from the repository's build.</summary>
public static class LevelCheckReplays
{
    public const string FileName = "LevelCheck.dll";

    /// <returns>The folder, now holding one replay per climb.</returns>
    /// <exception cref="InvalidOperationException">The level check is not built, or it failed.</exception>
    public static string Record(string folder)
    {
        Directory.CreateDirectory(folder);
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        // The build output path ends in configuration, then framework, so a Release bench looks
        // only for a Release level check of the same framework.
        var (framework, configuration) = (here.Name, here.Parent?.Name ?? "");
        var levelCheck = Ancestors(here)
            .Select(d => Path.Combine(d.FullName, "tools", "LevelCheck", "bin", configuration, framework, FileName))
            .FirstOrDefault(File.Exists) ?? throw new InvalidOperationException($"The level check ({FileName}) is not built; build the solution first.");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
        start.ArgumentList.Add(levelCheck);
        start.ArgumentList.Add("--replays");
        start.ArgumentList.Add(folder);
        start.Environment["EMILIA_DATA_DIR"] = Directory.CreateTempSubdirectory("ea-levelcheck").FullName;
        using var process = Process.Start(start)!;
        // Output is drained before the wait, since a child blocked on a full pipe would never
        // exit.
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"The level check failed (exit code {process.ExitCode}).");
        return folder;
    }

    private static IEnumerable<DirectoryInfo> Ancestors(DirectoryInfo folder)
    {
        for (var d = folder.Parent; d != null; d = d.Parent) yield return d;
    }
}
