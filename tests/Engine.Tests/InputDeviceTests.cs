/*
 * Drives the scripted keyboard, the key overlay and the scripted pad directly, without a runtime.
 * State set on a device is read back after Poll, which stands for one frame, and a press is the
 * change from up to down between two polls. The tests therefore set state, poll, then read, in
 * that order.
 */
using System.Numerics;

namespace Engine.Tests;

/// <summary>The keyboard and gamepad devices: presses derived from held samples, scripted keys laid over a device, pads that come and go.</summary>
public sealed class InputDeviceTests
{
    [Fact]
    public void A_key_is_pressed_in_the_frame_it_goes_down_only_and_a_tap_lasts_one_frame()
    {
        var keys = new ScriptedKeyboardInput();
        var seen = new List<(bool Held, bool Pressed)>();
        // Held and pressed are read together right after the poll, so each pair describes one
        // frame.
        void Poll() { keys.Poll(); seen.Add((keys.IsHeld(Key.Space), keys.IsPressed(Key.Space))); }

        keys.Hold(Key.Space);
        Poll();
        Poll();
        keys.Release(Key.Space);
        Poll();
        // No Release follows the tap; the key must come up by itself at the next poll.
        keys.Tap(Key.Space);
        Poll();
        Poll();

        Assert.Equal([(true, true), (true, false), (false, false), (true, true), (false, false)], seen);
    }

    [Fact]
    public void Scripted_keys_hold_over_their_frames_on_top_of_the_device_and_typing_passes_through()
    {
        var device = new ScriptedKeyboardInput();
        var overlay = new KeyOverlayInput(device);
        // The key is held in frames 1 and 2, counted from the first poll as 0. The device takes
        // over in frame 3 without a gap.
        overlay.AddHold(Key.Down, 1, 2);
        device.Type("あ");

        var held = new List<bool>();
        for (var frame = 0; frame < 5; frame++)
        {
            if (frame == 3) device.Hold(Key.Down);
            // The device is never polled here, so the overlay has to pass its own poll on for the
            // key held in frame 3 to be seen.
            overlay.Poll();
            held.Add(overlay.IsHeld(Key.Down));
            if (frame == 1) Assert.True(overlay.IsPressed(Key.Down));
            if (frame == 3) Assert.False(overlay.IsPressed(Key.Down), "the device's key joins the scripted one held without a break");
        }

        Assert.Equal([false, true, true, true, true], held);
        Assert.Equal("あ", overlay.TakeTypedText());
    }

    [Fact]
    public void A_pad_that_goes_away_reads_as_released_and_centred_and_one_plugged_in_reads_at_once()
    {
        // The pad starts disconnected, so the stick and button set here must stay hidden until
        // Connected is true.
        var pad = new ScriptedGamepadInput { Stick = new Vector2(0.5f, -0.5f) };
        pad.Hold(PadButton.South);
        pad.Poll();
        Assert.Equal((false, Vector2.Zero, false), (pad.IsConnected, pad.LeftStick, pad.IsHeld(PadButton.South)));

        pad.Connected = true;
        pad.Poll();
        Assert.Equal((true, new Vector2(0.5f, -0.5f), true, true), (pad.IsConnected, pad.LeftStick, pad.IsHeld(PadButton.South), pad.IsPressed(PadButton.South)));

        pad.Connected = false;
        // This poll makes the gap visible. Without it the pad would seem connected throughout and
        // the button would count as still held.
        pad.Poll();
        pad.Connected = true;
        pad.Poll();
        Assert.True(pad.IsPressed(PadButton.South), "a button held through a reconnection is a new press");
    }
}
