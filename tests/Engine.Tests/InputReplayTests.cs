/*
 * Records a scripted session in one runtime, plays it in a second one and compares what both saw
 * at the end of each frame. Engine builds the runtimes, each in its own temporary folder, and
 * Watch collects the observations from FrameEnded. Watch is attached after any warm-up frame, so
 * both lists start at the first recorded frame and can be compared one to one.
 */
using System.Numerics;

namespace Engine.Tests;

/// <summary>
/// A recording played back in another engine gives every frame the same fixed steps and the same input as the game
/// read it live, whatever part of a step the frames before the recording left over and whatever the window's size.
/// </summary>
public sealed class InputReplayTests : IDisposable
{
    /// <summary>
    /// Mixes times well below a fixed step with times above two, so the number of steps changes
    /// from frame to frame.
    /// </summary>
    private static readonly float[] FrameTimes = [1f / 60f, 1f / 30f, 1f / 144f, 0.05f, 1f / 60f, 0.013f];
    private readonly List<string> _folders = new();
    private readonly List<Runtime> _runtimes = new();

    /// <summary>
    /// Record equality lets two lists be compared whole. Canvas is compared exactly, without
    /// tolerance.
    /// </summary>
    private sealed record Seen(int Steps, bool Down, bool Held, bool Up, Vector2 Canvas, bool SpacePressed, bool Focused, bool PadPressed);

    /// <summary>
    /// Adds the folder and the runtime to the lists that Dispose goes through. The random folder
    /// name keeps the two engines' storage apart.
    /// </summary>
    private (Runtime Runtime, ScriptedPointerInput Pointer) Engine(int width, int height)
    {
        var root = Path.Combine(Path.GetTempPath(), "engine-tests", Guid.NewGuid().ToString("N"));
        _folders.Add(root);
        Directory.CreateDirectory(Path.Combine(root, "content"));
        var storage = new PersistentStorage(Path.Combine(root, "data"));
        var pointer = new ScriptedPointerInput();
        var runtime = new Runtime(new HeadlessBackend(pointer, width, height), new ContentStore(Path.Combine(root, "content")), storage, new Log(storage.LogFilePath));
        _runtimes.Add(runtime);
        return (runtime, pointer);
    }

    /// <summary>
    /// Returns the list at once; it fills as later frames end.
    /// </summary>
    private static List<Seen> Watch(Runtime r)
    {
        var seen = new List<Seen>();
        r.FrameEnded += () => seen.Add(new Seen(r.Time.StepsLastFrame, r.Input.IsDown, r.Input.IsHeld, r.Input.IsUp, r.PointerCanvas,
            r.Keyboard.IsPressed(Key.Space), r.Window.IsFocused, r.Gamepad.IsPressed(PadButton.South)));
        return seen;
    }

    /// <summary>
    /// The leftovers differ on purpose. A first frame of 0.03 runs one step and keeps 0.01, while
    /// 0.011 runs none and keeps all of it, so a replay that used its own leftover would step at
    /// other frames.
    /// </summary>
    [Theory]
    [InlineData(0.03f, 0.011f)]
    [InlineData(0.011f, 0f)]
    [InlineData(0.019f, 0.039f)]
    public void Every_frame_sees_the_recorded_steps_and_input(float leftoverLive, float leftoverReplay)
    {
        var (live, pointer) = Engine(512, 768);
        live.RunFrame(leftoverLive);
        // The pointer is held when the recording starts: the first frame of the replay must not see a press.
        pointer.Hold(live.Display.CanvasToWindow(new Vector2(3f, 4f)));
        live.RunFrame(1f / 60f);
        var recorder = InputRecorder.Start(live);
        var seenLive = Watch(live);
        var keys = (ScriptedKeyboardInput)live.Backend.Keyboard;
        var pad = (ScriptedGamepadInput)live.Backend.Gamepad;
        var window = (ScriptedWindowState)live.Backend.Window;
        // Works through the inputs by frame number: a pointer release every seventh frame, a tap
        // at 5, focus lost from 9 to 11, a pad from 16 on and its button from 20 on.
        for (var i = 0; i < 40; i++)
        {
            pointer.Hold(live.Display.CanvasToWindow(new Vector2(3f + i * 1.37f, 4f - i * 0.71f)));
            if (i % 7 == 3) pointer.Release(2);
            if (i == 5) keys.Tap(Key.Space);
            if (i == 9) window.IsFocused = false;
            if (i == 12) window.IsFocused = true;
            pad.Connected = i > 15;
            if (i == 20) pad.Hold(PadButton.South);
            live.RunFrame(FrameTimes[i % FrameTimes.Length]);
        }
        var recording = recorder.Stop();

        // Another window size, so matching canvas positions cannot come from replaying raw window
        // coordinates.
        var (replayed, _) = Engine(1024, 1000);
        replayed.RunFrame(leftoverReplay);
        using var replay = new ReplayInput(replayed, recording);
        var seenReplay = Watch(replayed);
        while (replay.RunFrame()) { }

        Assert.Equal(40, recording.Frames.Count);
        Assert.Equal(seenLive, seenReplay);
        // These two checks make sure the script really produced frames with no step and frames
        // with several; otherwise the comparison would prove little.
        Assert.Contains(seenLive, s => s.Steps == 0);
        Assert.Contains(seenLive, s => s.Steps >= 2);
    }

    /// <summary>
    /// The recording is 30 frames of 1/60 s. A display frame at 30 fps covers two of them and one
    /// at 144 fps less than half, so RunFor must run several recorded frames or none.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void Shown_at_any_display_rate_a_replay_runs_its_recorded_frames(int fps)
    {
        var (live, pointer) = Engine(512, 768);
        var recorder = InputRecorder.Start(live);
        var seenLive = Watch(live);
        for (var i = 0; i < 30; i++)
        {
            // The pointer is somewhere else in each frame, so a skipped or repeated frame would
            // show in the comparison.
            pointer.Hold(live.Display.CanvasToWindow(new Vector2(i, -i)));
            live.RunFrame(1f / 60f);
        }
        var (replayed, _) = Engine(512, 768);
        using var replay = new ReplayInput(replayed, recorder.Stop());
        var seenReplay = Watch(replayed);
        while (!replay.IsFinished) replay.RunFor(1f / fps);
        Assert.Equal(seenLive, seenReplay);
    }

    public void Dispose()
    {
        // Runtimes and logs are closed before the folders are deleted, since an open file can
        // block the deletion. A folder that still fails with an IOException is left behind without
        // failing the test.
        foreach (var r in _runtimes)
        {
            r.Dispose();
            r.Log.Dispose();
        }
        foreach (var f in _folders) try { Directory.Delete(f, recursive: true); } catch (IOException) { }
    }
}
