using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Game.MainScene;
using Game.Replays;
using LevelCheck;

namespace Game.Tests;

/// <summary>
/// A run of stage 1 recorded once for the replay tests: the opening story event tapped through, a pause by key and a
/// resume, and real drags of the pointer at uneven frame times, with the heroine's position after every fixed step.
/// </summary>
public sealed class ReplayRun : IDisposable
{
    private static readonly float[] FrameTimes = [1f / 60f, 1f / 30f, 1f / 144f, 1f / 60f, 0.05f];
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
        for (var i = 0; i < 400 && c.eventController is not { IsEventMode: true }; i++) Frames(1);
        StoryEventSeen = c.eventController is { IsEventMode: true };
        // Taps on the message box until the opening event is over.
        for (var i = 0; i < 200 && c.eventController is { IsEventMode: true }; i++)
        {
            _run.Pointer.Hold(_run.Window(new Vector2(0f, -100f)), 2).Release(6);
            Frames(8);
        }
        Frames(30);
        var keys = (ScriptedKeyboardInput)_run.Runtime.Backend.Keyboard;
        keys.Tap(Key.Escape);
        Frames(20);
        PauseSeen = c.isPause;
        keys.Tap(Key.Escape);
        Frames(30);
        foreach (var drag in new[] { new Vector2(-6f, -30f), new Vector2(10f, -34f), new Vector2(-2f, -38f), new Vector2(14f, -26f) })
        {
            Drag(drag);
            Frames(150);
        }
        Steps = steps;
        Replay = _recorder!.Current()!;
    }

    public Replay Replay { get; }
    public IReadOnlyList<string> Steps { get; }
    public bool StoryEventSeen { get; }
    public bool PauseSeen { get; }

    public byte[] Bytes => ReplayFile.Write(Replay);

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++) _run.Runtime.RunFrame(FrameTimes[_frame++ % FrameTimes.Length]);
    }

    /// <summary>Presses below the heroine and pulls by <paramref name="pull"/> canvas units over a few frames, holds, releases.</summary>
    private void Drag(Vector2 pull)
    {
        var from = new Vector2(0f, -60f);
        for (var i = 0; i <= 6; i++) _run.Pointer.Hold(_run.Window(from + pull * (i / 6f)));
        _run.Pointer.Hold(_run.Window(from + pull), frames: 14).Release();
        Frames(22);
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
