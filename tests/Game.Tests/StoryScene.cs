using System.Numerics;
using Engine;
using Game.MainScene;

namespace Game.Tests;

/// <summary>The play scene with its event runner, message box and overlay, and helpers to tap through story events.</summary>
public sealed class StoryScene : IDisposable
{
    /// <summary>A canvas point on the message box, over no widget that takes the pointer.</summary>
    public static readonly Vector2 BoxPoint = new(0, -116);

    /// <param name="dataFiles">Files in the data folder before the game starts, as a previous session left them.</param>
    public StoryScene(IReadOnlyDictionary<string, string>? dataFiles = null)
    {
        Play = new PlayScene(dataFiles: dataFiles);
        // The play fixture boots with story events off; they are what these tests are about.
        Config.Instance!.EventView = 1;
        TapThrough();
    }

    public PlayScene Play { get; }
    public EventController Events => (EventController)Play.Controller.eventController!;
    public MsgBox Box => Events.msgBox!;
    public List<(LogLevel Level, string Message)> Log => Play.Engine.Lines;

    public void Frames(int count) => Play.Frames(count);

    /// <summary>Presses and releases at a canvas point over the next two frames.</summary>
    public void Tap(Vector2? canvasPoint = null) => Play.Engine.Pointer.Hold(Play.Window(canvasPoint ?? BoxPoint)).Release();

    /// <summary>Runs frames until the condition holds; fails after the limit.</summary>
    public int FramesUntil(Func<bool> condition, int limit = 2000)
    {
        for (var n = 0; n < limit; n++)
        {
            if (condition()) return n;
            Frames(1);
        }
        throw new Xunit.Sdk.XunitException($"condition not reached in {limit} frames");
    }

    /// <summary>Taps the message box whenever it waits, until no event runs and the box is closed or waits to continue.</summary>
    public int TapThrough(int limit = 20000)
    {
        var frames = 0;
        while (Events.eventMode || Box.isRunning)
        {
            if (Box.state == MSGBOX_STATE.WAIT && Play.Engine.Pointer.Pending == 0) Tap();
            Frames(1);
            if (++frames > limit) throw new Xunit.Sdk.XunitException($"the event did not end in {limit} frames");
        }
        return frames;
    }

    public void Dispose() => Play.Dispose();
}
