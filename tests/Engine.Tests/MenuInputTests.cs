/*
 * Drives the engine with scripted keyboard and gamepad input and checks which menu moves each
 * frame reports. A test sets what is held, then PressedAfterFrame runs one frame and reads the
 * result from the runtime's MenuInput. Held input stays held between frames until it is released,
 * which lets the tests tell a first press from a repeat. Moves can also be rebound, taken by a
 * consumer, or asked for by device.
 */
using System.Numerics;

namespace Engine.Tests;

/// <summary>Keys, pad buttons and the stick turned into menu moves by the engine's frame.</summary>
public sealed class MenuInputTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private ScriptedKeyboardInput Keys => (ScriptedKeyboardInput)_engine.Runtime.Backend.Keyboard;
    private ScriptedGamepadInput Pad => (ScriptedGamepadInput)_engine.Runtime.Backend.Gamepad;
    private MenuInput Menu => _engine.Runtime.Menu;

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Runs one frame of 1/60 s and lists the pressed moves in the order of their enum values, so
    /// the result can be compared as an array.
    /// </summary>
    private MenuMove[] PressedAfterFrame()
    {
        _engine.Runtime.RunFrame(1f / 60f);
        return Enum.GetValues<MenuMove>().Where(Menu.IsPressed).ToArray();
    }

    public static TheoryData<Key, MenuMove> KeyMoves => new()
    {
        { Key.Up, MenuMove.Up }, { Key.W, MenuMove.Up }, { Key.Down, MenuMove.Down }, { Key.S, MenuMove.Down },
        { Key.Left, MenuMove.Left }, { Key.A, MenuMove.Left }, { Key.Right, MenuMove.Right }, { Key.D, MenuMove.Right },
        { Key.Enter, MenuMove.Confirm }, { Key.Space, MenuMove.Confirm }, { Key.Escape, MenuMove.Back },
    };

    [Theory, MemberData(nameof(KeyMoves))]
    public void Each_default_key_makes_its_move_once(Key key, MenuMove move)
    {
        Keys.Hold(key);
        Assert.Equal([move], PressedAfterFrame());
        // The key is still held, but one more frame is far short of the repeat delay, so nothing
        // is reported.
        Assert.Empty(PressedAfterFrame());
    }

    public static TheoryData<PadButton, MenuMove> PadMoves => new()
    {
        { PadButton.DpadUp, MenuMove.Up }, { PadButton.DpadDown, MenuMove.Down }, { PadButton.DpadLeft, MenuMove.Left },
        { PadButton.DpadRight, MenuMove.Right }, { PadButton.South, MenuMove.Confirm }, { PadButton.East, MenuMove.Back },
    };

    [Theory, MemberData(nameof(PadMoves))]
    public void Each_default_pad_button_makes_its_move_once(PadButton button, MenuMove move)
    {
        Pad.Connected = true;
        Pad.Hold(button);
        Assert.Equal([move], PressedAfterFrame());
        Assert.Empty(PressedAfterFrame());
    }

    /// <summary>
    /// The larger axis decides: (-0.8, 0.2) is Left. A push of (0.3, 0.3) is too short to count,
    /// and the tie at (0.7, 0.7) goes to the vertical, Up.
    /// </summary>
    public static TheoryData<float, float, MenuMove[]> StickMoves => new()
    {
        { 0f, 0.8f, [MenuMove.Up] }, { 0f, -0.8f, [MenuMove.Down] }, { -0.8f, 0.2f, [MenuMove.Left] },
        { 0.8f, -0.3f, [MenuMove.Right] }, { 0.3f, 0.3f, [] }, { 0.7f, 0.7f, [MenuMove.Up] },
    };

    [Theory, MemberData(nameof(StickMoves))]
    public void The_left_stick_pushed_far_enough_makes_the_one_direction_it_points_most(float x, float y, MenuMove[] moves)
    {
        Pad.Connected = true;
        Pad.Stick = new Vector2(x, y);
        Assert.Equal(moves, PressedAfterFrame());
    }

    [Fact]
    public void Alt_enter_is_the_fullscreen_switch_and_never_a_confirm()
    {
        // Enter alone is a default key for Confirm, so the empty result shows that the held Alt
        // takes the move away.
        Keys.Hold(Key.LeftAlt, Key.Enter);
        Assert.Empty(PressedAfterFrame());
    }

    [Fact]
    public void A_held_direction_repeats_after_a_delay_and_confirm_never_repeats()
    {
        Keys.Hold(Key.Down, Key.Enter);
        var downs = new List<int>();
        var confirms = 0;
        // One second of frames at 60 per second: the press, then repeats from 0.4 s every 0.1 s.
        for (var frame = 0; frame < 60; frame++)
        {
            var pressed = PressedAfterFrame();
            if (pressed.Contains(MenuMove.Down)) downs.Add(frame);
            if (pressed.Contains(MenuMove.Confirm)) confirms++;
        }
        Assert.Equal(1, confirms);
        Assert.Equal(0, downs[0]);
        // The press at frame 0 and repeats near frames 24, 30, 36, 42, 48 and 54 make 7.
        Assert.Equal(7, downs.Count);
        // 0.4 s is 24 frames; one frame either way allows for rounding in the summed frame times.
        Assert.InRange(downs[1], 23, 25);
    }

    [Fact]
    public void Rebound_moves_answer_to_the_new_keys_only_and_a_taken_move_marks_the_frame_used()
    {
        // The new lists replace Confirm's defaults instead of adding to them, so Enter must stop
        // working.
        Menu.Bindings = MenuBindings.Default.With(MenuMove.Confirm, [Key.F11], [PadButton.North]);
        Keys.Hold(Key.Enter);
        Assert.Empty(PressedAfterFrame());
        Keys.Release(Key.Enter).Hold(Key.F11);
        Assert.Equal([MenuMove.Confirm], PressedAfterFrame());
        Assert.False(Menu.Used);
        // Taking a move consumes it: it no longer reads as pressed, and Used stays true until the
        // next frame clears it.
        Assert.True(Menu.Take(MenuMove.Confirm));
        Assert.False(Menu.IsPressed(MenuMove.Confirm));
        Assert.True(Menu.Used);
        PressedAfterFrame();
        Assert.False(Menu.Used);
    }

    [Fact]
    public void Each_move_is_also_told_by_the_device_that_made_it()
    {
        Pad.Connected = true;
        Keys.Hold(Key.Up);
        Pad.Hold(PadButton.DpadDown);
        PressedAfterFrame();
        Assert.Equal((true, false, false, true), (Menu.IsPressedOnKeys(MenuMove.Up), Menu.IsPressedOnPad(MenuMove.Up), Menu.IsPressedOnKeys(MenuMove.Down), Menu.IsPressedOnPad(MenuMove.Down)));
    }
}
