/*
 * Turns an input recording into a flat run of fields and back again. Write puts the pause setting
 * first, then the held state before the first frame, the frame count and the frames; Read takes
 * them in that same order. WriteFrame and ReadFrame share one frame layout in which a flags byte
 * tells whether pad and text fields follow. Fields carry no tags, so a change to one side needs
 * the same change on the other.
 */
using System.Numerics;

namespace Engine;

/// <summary>The bytes of an input recording inside a replay body, with the limits a reader holds them to.</summary>
public static class InputRecordingCodec
{
    /// <summary>Longest real time one recorded frame may carry (the loop is never fed more).</summary>
    public const float MaxDelta = FrameLoop.MaxFrameTime;
    public const int MaxTypedBytes = 256;
    /// <summary>Canvas positions beyond this are not from a window on any screen.</summary>
    private const float MaxCanvas = 100_000f;

    /// <summary>Time, flags, pointer and keys: what every frame holds.</summary>
    private const int MinFrameBytes = 4 + 1 + 8 + 4;

    /// <summary>
    /// These values are part of the byte layout, so renumbering one changes how existing recordings
    /// read. A focused frame with the pointer held stores 16 + 1 = 17.
    /// </summary>
    [Flags]
    private enum FrameFlags : byte
    {
        PointerHeld = 1, Backspace = 2, Submit = 4, PadConnected = 8, Focused = 16, Minimized = 32, Typed = 64,
    }

    public static void Write(BodyWriter w, InputRecording recording)
    {
        w.Bool(recording.PauseOnFocusLoss);
        WriteFrame(w, recording.Before);
        w.Int(recording.Frames.Count);
        foreach (var f in recording.Frames) WriteFrame(w, f);
    }

    /// <summary>
    /// The starting state is read as a full frame but does not count towards maxFrames.
    /// </summary>
    public static InputRecording Read(BoundedReader r, int maxFrames)
    {
        var pauses = r.Bool();
        var before = ReadFrame(r);
        var count = r.Count("frame", maxFrames, MinFrameBytes);
        var frames = new InputFrame[count];
        for (var i = 0; i < count; i++) frames[i] = ReadFrame(r);
        return new InputRecording(before, frames, pauses);
    }

    private static void WriteFrame(BodyWriter w, InputFrame f)
    {
        var flags = (f.PointerHeld ? FrameFlags.PointerHeld : 0) | (f.Backspace ? FrameFlags.Backspace : 0) | (f.Submit ? FrameFlags.Submit : 0)
            | (f.PadConnected ? FrameFlags.PadConnected : 0) | (f.Focused ? FrameFlags.Focused : 0) | (f.Minimized ? FrameFlags.Minimized : 0)
            | (f.Typed.Length > 0 ? FrameFlags.Typed : 0);
        w.Float(f.Delta);
        w.Byte((byte)flags);
        w.Float(f.PointerCanvas.X);
        w.Float(f.PointerCanvas.Y);
        w.UInt(f.KeysHeld);
        // Without a connected pad its buttons and stick are left out, and ReadFrame gives them
        // back as zero.
        if (f.PadConnected)
        {
            w.Byte((byte)f.PadButtons);
            w.Float(f.PadStick.X);
            w.Float(f.PadStick.Y);
        }
        if (f.Typed.Length > 0) w.String(f.Typed);
    }

    private static InputFrame ReadFrame(BoundedReader r)
    {
        var delta = r.Float("a frame's time", 0f, MaxDelta);
        var flags = (FrameFlags)r.Byte();
        // The seven flags add up to at most 127, so 128 or more means the undefined top bit is
        // set.
        if ((byte)flags >= 128) throw new ReplayFormatException($"a frame's flags hold {(byte)flags}");
        // Arguments are evaluated left to right, so x is read before y, as written.
        var pointer = new Vector2(r.Float("the pointer's x", -MaxCanvas, MaxCanvas), r.Float("the pointer's y", -MaxCanvas, MaxCanvas));
        var keys = r.UInt();
        // One bit outside the defined keys is enough to reject the frame.
        if ((keys & ~InputFrame.AllKeys) != 0) throw new ReplayFormatException($"a frame holds unknown keys {keys:x}");
        uint pad = 0;
        var stick = Vector2.Zero;
        if (flags.HasFlag(FrameFlags.PadConnected))
        {
            pad = r.Byte();
            if ((pad & ~InputFrame.AllPadButtons) != 0) throw new ReplayFormatException($"a frame holds unknown pad buttons {pad:x}");
            stick = new Vector2(r.Float("the stick's x", -1f, 1f), r.Float("the stick's y", -1f, 1f));
        }
        // The Typed flag only marks that a string follows; without it nothing is read and the text
        // is empty.
        var typed = flags.HasFlag(FrameFlags.Typed) ? r.String("typed text", MaxTypedBytes) : "";
        return new InputFrame(delta, flags.HasFlag(FrameFlags.PointerHeld), pointer, keys, typed, flags.HasFlag(FrameFlags.Backspace),
            flags.HasFlag(FrameFlags.Submit), flags.HasFlag(FrameFlags.PadConnected), stick, pad, flags.HasFlag(FrameFlags.Focused),
            flags.HasFlag(FrameFlags.Minimized));
    }
}
