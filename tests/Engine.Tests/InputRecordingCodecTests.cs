/*
 * Writes recordings to bytes with the codec, reads them back and compares the held keys and
 * buttons. Keys are bits of a 128-bit mask in memory but are stored as a list of numbers, so the
 * highest enum values matter most. One test damages a stored number to check that reading rejects
 * it.
 */
using System.Numerics;

namespace Engine.Tests;

/// <summary>Every key and pad button the engine reports survives the recording's bytes, however high its number.</summary>
public sealed class InputRecordingCodecTests
{
    /// <summary>
    /// Enum.GetValues sorts by value, so [^1] is the highest number. The sets run from empty
    /// through mixed order to full.
    /// </summary>
    public static TheoryData<Key[], PadButton[]> HeldSets() => new()
    {
        { [], [] },
        { [Key.Space], [PadButton.South] },
        { [Enum.GetValues<Key>()[^1], Key.Up, Key.LeftShift], [Enum.GetValues<PadButton>()[^1], PadButton.Start] },
        { Enum.GetValues<Key>(), Enum.GetValues<PadButton>() },
    };

    [Theory]
    [MemberData(nameof(HeldSets))]
    public void Held_keys_and_buttons_come_back_as_recorded(Key[] keys, PadButton[] buttons)
    {
        // Builds the masks by OR-ing one bit per item. A pad button's number must stay below 32,
        // because a uint shift wraps its count at 32.
        var frame = InputFrame.Idle with
        {
            KeysHeld = keys.Aggregate(UInt128.Zero, (m, k) => m | InputFrame.KeyBit(k)),
            PadConnected = true,
            PadButtons = buttons.Aggregate(0u, (m, b) => m | (1u << (int)b)),
            PadStick = new Vector2(0.25f, -1f),
        };
        var w = new BodyWriter();
        InputRecordingCodec.Write(w, new InputRecording(InputFrame.Idle, [frame, InputFrame.Idle], PauseOnFocusLoss: true));

        var read = InputRecordingCodec.Read(new BoundedReader(w.ToArray()), maxFrames: 10);

        // Filtering the whole enum finds extra keys as well as missing ones. The result comes in
        // value order, hence the Order() on the input.
        Assert.Equal(keys.Order(), Enum.GetValues<Key>().Where(read.Frames[0].IsKeyHeld));
        Assert.Equal(buttons.Order(), Enum.GetValues<PadButton>().Where(read.Frames[0].IsPadHeld));
        Assert.Equal(frame with { Typed = "" }, read.Frames[0]);
    }

    [Fact]
    public void A_key_number_the_engine_does_not_know_is_a_format_error()
    {
        var w = new BodyWriter();
        InputRecordingCodec.Write(w, new InputRecording(InputFrame.Idle, [InputFrame.Idle with { KeysHeld = InputFrame.KeyBit(Key.Space) }], false));
        var bytes = w.ToArray();
        // The recording's one frame ends with its key list: the count, then Space's number.
        Assert.Equal((byte)Key.Space, bytes[^1]);
        // The count before it stays valid, so the key number is the one thing wrong. 250 is also
        // beyond the 128 bits of the mask.
        bytes[^1] = 250;

        var error = Assert.Throws<ReplayFormatException>(() => InputRecordingCodec.Read(new BoundedReader(bytes), maxFrames: 10));
        Assert.Contains("unknown key", error.Message);
    }
}
