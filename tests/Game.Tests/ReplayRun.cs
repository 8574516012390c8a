using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Game.MainScene;
using Game.Replays;
using LevelCheck;

namespace Game.Tests;

/// <summary>
/// A run of stage 1 recorded once for the replay tests, through input only: the opening story event tapped through, a
/// pause by key and a resume, the autopilot's climb with its drags (and a game over continued by a tap), and the warp
/// into the boss fight; frames of uneven length, and the heroine's position after every fixed step.
/// </summary>
public sealed class ReplayRun : IDisposable
{
    // Uneven as a loaded machine makes them, never shorter than the game paces them.
    private static readonly float[] FrameTimes = [1f / 60f, 1f / 30f, ReplayVerifier.MinFrameSeconds, 1f / 60f, 0.05f];
    private readonly StageRun _run;
    private ReplayRecorder? _recorder;
    private int _frame;

    public ReplayRun()
    {
        _run = new StageRun(1, monsters: true, storyEvents: true, booting: r => _recorder = new ReplayRecorder(r));
        var steps = new List<string>();
        _run.Runtime.FixedStepEnded += () =>
        {
            var at = _run.Player.Transform.Position;
            steps.Add(string.Create(CultureInfo.InvariantCulture, $"1 {steps.Count + 1} {at.X:R} {at.Y:R}"));
        };
        var c = _run.Controller;
        for (var i = 0; i < 400 && !InStory; i++) Frames(1);
        StoryEventSeen = InStory;
        TapThroughStory();
        Frames(30);
        var keys = (ScriptedKeyboardInput)_run.Runtime.Backend.Keyboard;
        keys.Tap(Key.Escape);
        Frames(20);
        PauseSeen = c.isPause;
        keys.Tap(Key.Escape);
        Frames(30);
        Climb = new Autopilot(_run).Climb();
        GameOvers = c.GameoverCount;
        // Through the warp into the boss arena, its story tapped through, until the fight is on.
        for (var i = 0; i < 600 && !c.prevBossMode; i++)
        {
            if (InStory) TapThroughStory();
            Frames(1);
        }
        BossFightSeen = c.prevBossMode;
        Frames(120);
        Steps = steps;
        Replay = _recorder!.Current()!;
        Achievements = _run.Runtime.GameServices.Progress.Keys.ToList();
    }

    private bool InStory => _run.Controller.eventController is { IsEventMode: true };

    /// <summary>Taps on the message box until the story event is over.</summary>
    private void TapThroughStory()
    {
        for (var i = 0; i < 300 && InStory; i++)
        {
            _run.Pointer.Hold(_run.Window(new Vector2(0f, -100f)), 2).Release(6);
            Frames(8);
        }
    }

    public ClimbResult Climb { get; }
    public int GameOvers { get; }
    public bool BossFightSeen { get; }

    public Replay Replay { get; }
    public IReadOnlyList<string> Steps { get; }
    public bool StoryEventSeen { get; }
    public bool PauseSeen { get; }
    /// <summary>The achievements the recorded run reported.</summary>
    public IReadOnlyList<string> Achievements { get; }

    public byte[] Bytes => ReplayFile.Write(Replay);

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++) _run.Runtime.RunFrame(FrameTimes[_frame++ % FrameTimes.Length]);
    }

    /// <summary>Runs the game binary in a process of its own and returns its exit code and output lines.</summary>
    public static (int Code, string[] Lines) RunGame(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "EmiliasAscent.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["EMILIA_DATA_DIR"] = Directory.CreateTempSubdirectory("ea-replay-child").FullName;
        using var p = Process.Start(start)!;
        var error = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray());
    }

    public void Dispose()
    {
        _recorder?.Dispose();
        _run.Dispose();
    }
}
