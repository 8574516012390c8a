using System.Diagnostics;
using Game.Replays;

namespace Server.Tests;

/// <summary>The level check's autopilot climbing the four stages, each climb saved as a replay (recorded once for the tests that use them).</summary>
public sealed class ClimbReplays : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("ea-climbs").FullName;

    public ClimbReplays()
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[] { Path.Combine(AppContext.BaseDirectory, "LevelCheck.dll"), "--quiet", "--replays", _folder }) start.ArgumentList.Add(argument);
        start.Environment["EMILIA_DATA_DIR"] = Directory.CreateTempSubdirectory("ea-climbs-data").FullName;
        using var levelCheck = Process.Start(start)!;
        var errors = levelCheck.StandardError.ReadToEndAsync();
        Output = levelCheck.StandardOutput.ReadToEnd();
        levelCheck.WaitForExit();
        if (levelCheck.ExitCode != 0) throw new InvalidOperationException($"The level check failed ({levelCheck.ExitCode}):\n{Output}\n{errors.Result}");
        Stages = Enumerable.Range(1, 4).Select(stage => File.ReadAllBytes(Path.Combine(_folder, $"stage{stage}.earp"))).ToArray();
        Replays = Stages.Select(bytes => ReplayFile.Read(bytes)).ToArray();
    }

    /// <summary>The replay file of each stage's climb, stage 1 first.</summary>
    public byte[][] Stages { get; }

    /// <summary>The same replays read.</summary>
    public Replay[] Replays { get; }

    public string Output { get; }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}

/// <summary>The tests of the climbs share one recording of them (the autopilot takes a while).</summary>
[CollectionDefinition(Name)]
public sealed class ClimbCollection : ICollectionFixture<ClimbReplays>
{
    public const string Name = "Climbs";
}
