/*
 * Drives the controls window of the settings screen with simulated keys, pad and pointer, and
 * checks what ends up on screen, in ControlBindings.Current and in the bindings file. A test
 * creates an engine, boots the settings screen, opens the controls window and only then binds,
 * since the slots are reached through that window. FileAfter runs such a session and hands its
 * saved file to a second engine or PlayScene, which plays the part of the restart. The current
 * bindings and the window flags are read through static members of ControlBindings and
 * SystemManager, so the engine started last is the one they describe.
 */
using System.Numerics;
using Engine;
using Game.MainScene;

namespace Game.Tests;

/// <summary>Remapping keys and pad buttons in the controls window, its file, and the game reading the new bindings after a restart.</summary>
public sealed class ControlBindingTests
{
    /// <summary>
    /// Compared exactly with the colour of the slot that already holds a refused key, so it has to
    /// change together with the colour the window paints there.
    /// </summary>
    private static readonly Color ClashColor = Color.Parse("#b8404f");

    /// <summary>The bindings file the controls window leaves after <paramref name="binds"/>, as the next start finds it.</summary>
    private static Dictionary<string, string> FileAfter(Action<SettingsScreen> binds)
    {
        // The engine lives only for this call. The saved text is read into the dictionary before
        // the engine is disposed, so the caller can start the next one from it.
        using var engine = new GameTestEngine();
        var screen = SettingsScreen.Boot(engine);
        screen.OpenControls();
        // The window is already open here, so the callback may bind at once. An assertion that
        // fails inside it fails the calling test.
        binds(screen);
        return new() { [ControlBindings.FileName] = screen.SavedFile };
    }

    /// <summary>
    /// With AimUp, column 0 and Space, the AimUp slot keeps its text and Launch's column 0, which
    /// has Space by default, turns the clash colour. The second row shows that the owner can be the
    /// same action: Space is refused for Launch's column 1 because its column 0 has it.
    /// </summary>
    [Theory]
    // slot pressed (action, column), key pressed → the slot that keeps it
    [InlineData(ControlAction.AimUp, 0, Key.Space, ControlAction.Launch, 0)]
    [InlineData(ControlAction.Launch, 1, Key.Space, ControlAction.Launch, 0)]
    [InlineData(ControlAction.Pause, 1, Key.Up, ControlAction.AimUp, 0)]
    [InlineData(ControlAction.MenuUp, 1, Key.Enter, ControlAction.Confirm, 0)]
    [InlineData(ControlAction.Fullscreen, 1, Key.W, ControlAction.AimUp, 1)]
    public void A_key_another_action_needs_is_refused_and_the_slot_that_has_it_shown(ControlAction action, int column, Key key, ControlAction owner, int ownerColumn)
    {
        using var engine = new GameTestEngine();
        var screen = SettingsScreen.Boot(engine);
        screen.OpenControls();
        // Taken before the attempt, so that the refusal shows as unchanged text without writing
        // the default label into the test.
        var before = screen.SlotText(action, column);

        screen.BindKey(action, column, key);

        Assert.Equal(before, screen.SlotText(action, column));
        Assert.Equal(ClashColor, screen.SlotColor(owner, ownerColumn));
        Assert.Equal($"「{ControlLabels.Of(key)}」はほかの操作に使われています", screen.Notice);
        // Comparing with the defaults works because this engine started without a bindings file.
        Assert.Equal(ControlBindings.Defaults().KeyAt(action, column), ControlBindings.Current.KeyAt(action, column));
        // A refusal must not save. Nothing wrote the file earlier in this test, so its mere
        // presence would mean that the refused attempt did.
        Assert.False(File.Exists(Path.Combine(engine.DataPath, ControlBindings.FileName)));
    }

    /// <summary>
    /// An owner means refusal, null means the button is taken. East closes the controls window
    /// elsewhere in these tests, yet Launch and Pause may have it, whereas Start on Confirm clashes
    /// with Pause.
    /// </summary>
    [Theory]
    // slot pressed, pad button pressed → the slot that keeps it (none: bound)
    [InlineData(ControlAction.Confirm, PadButton.Start, ControlAction.Pause)]
    [InlineData(ControlAction.AimUp, PadButton.South, ControlAction.Launch)]
    [InlineData(ControlAction.Launch, PadButton.East, null)]
    [InlineData(ControlAction.Pause, PadButton.East, null)]
    public void A_pad_button_is_refused_only_where_another_action_read_at_the_same_time_has_it(ControlAction action, PadButton button, ControlAction? owner)
    {
        using var engine = new GameTestEngine();
        var screen = SettingsScreen.Boot(engine);
        screen.OpenControls();

        screen.BindButton(action, button);

        // The pad's column in an action's row, used with the same slot helpers as key columns 0
        // and 1.
        var pad = ControlBindings.PadSlot;
        if (owner is { } o)
        {
            Assert.Equal(ClashColor, screen.SlotColor(o, pad));
            // The refused action still has its default button, so the clash colour was not painted
            // after a change.
            Assert.Equal(ControlBindings.Defaults().ButtonOf(action), ControlBindings.Current.ButtonOf(action));
        }
        else
        {
            Assert.Equal((ControlLabels.Of(button), ""), (screen.SlotText(action, pad), screen.Notice));
            // Read from disk and not from Current, which proves that the accepted button was saved
            // as well as shown.
            Assert.Equal(button, ControlBindings.Load(Path.Combine(engine.DataPath, ControlBindings.FileName), engine.Runtime.Log).ButtonOf(action));
        }
    }

    /// <summary>
    /// Backspace is the odd row: it empties the slot, so null is expected and the empty label
    /// shown. Escape on Back's column 0 ends up held like another key, so pressing it on a
    /// listening slot does not cancel.
    /// </summary>
    [Theory]
    // slot pressed, key pressed → what the slot holds afterwards
    [InlineData(ControlAction.Launch, 0, Key.L, Key.L)]
    [InlineData(ControlAction.MenuUp, 1, Key.LeftShift, Key.LeftShift)]
    [InlineData(ControlAction.Launch, 1, Key.Backspace, null)]
    [InlineData(ControlAction.Back, 0, Key.Escape, Key.Escape)]
    public void A_free_key_or_one_only_an_action_read_elsewhere_has_is_bound_saved_and_read_back_by_the_next_start(ControlAction action, int column, Key key, Key? held)
    {
        var file = FileAfter(screen =>
        {
            screen.BindKey(action, column, key);
            // Checked inside the first session, before its engine is gone. The empty notice tells
            // an accepted key from a refused one.
            Assert.Equal((held is { } k ? ControlLabels.Of(k) : ControlLabels.Empty, ""), (screen.SlotText(action, column), screen.Notice));
        });

        // A new engine given only the saved file, so whatever it knows of the binding came through
        // that file.
        using var engine = new GameTestEngine(dataFiles: file);
        var screen = SettingsScreen.Boot(engine);
        screen.OpenControls();
        // The loaded binding and the slot's text are checked apart, because a right value could
        // still be drawn with a wrong label.
        Assert.Equal(held, ControlBindings.Current.KeyAt(action, column));
        Assert.Equal(held is { } h ? ControlLabels.Of(h) : ControlLabels.Empty, screen.SlotText(action, column));
    }

    /// <summary>The force a pointer drag of <paramref name="drag"/> (screen-picture units) gives in a fresh game.</summary>
    private static Vector3 ForceOfPointerDrag(Vector2 drag)
    {
        // The pointer is pressed and pulled but not released, so the force is read while she is
        // still aiming. The pull is scaled from screen-picture units to canvas units; at 16 canvas
        // units to one, a drag of (0, -1) moves the pointer 16 down.
        using var play = new PlayScene();
        var from = new Vector2(0, -20);
        play.Engine.Pointer.Hold(play.Window(from)).Hold(play.Window(from + drag * MainSceneController.PostCameraUnitsToCanvas), frames: 10);
        // One frame more than the ten of the pull, to take in the press before it.
        play.Frames(11);
        return play.Controller.force;
    }

    /// <summary>
    /// Aims with the keys, tries the old launch key, then the new one, and finally repeats the same
    /// drag by pointer in a fresh game. Space has to come before L, because after the launch there
    /// is no aim left for it to leave untouched.
    /// </summary>
    [Fact]
    public void A_launch_key_remapped_before_a_restart_launches_with_exactly_a_drags_force_and_the_old_key_no_longer_does()
    {
        var file = FileAfter(screen => screen.BindKey(ControlAction.Launch, 0, Key.L));

        // Declared outside the block because they are compared after the first game has been
        // disposed and a second one started.
        Vector2 drag;
        Vector3 force;
        using (var play = new PlayScene(dataFiles: file))
        {
            var c = play.Controller;
            // Only Launch was remapped, so Down still aims with its default binding.
            play.Engine.Keys.Hold(Key.Down);
            play.Frames(12);
            play.Engine.Keys.Release(Key.Down);
            play.Frames(16);
            // Letting go of the aiming key does not launch, unlike letting go of the pointer. The
            // aim waits for the launch key.
            Assert.True(c.isCalcMode);
            drag = c.VirtualDragVector;
            force = c.force;
            // The force must follow from the two tap positions by the pointer's own rule, here
            // without the smash factor. Both sides come from the same function, so they are
            // compared exactly.
            Assert.Equal(MainSceneController.LaunchForce(c.tapPositions[1] - c.tapPositions[0], smash: false), force);

            // Space was Launch's default in column 0 and L replaced it, so the aim must go on and
            // the jump count stay 0.
            play.Engine.Keys.Tap(Key.Space);
            play.Frames(2);
            Assert.True(c.isCalcMode);
            Assert.Equal(0, play.Player.totalJump);

            play.Engine.Keys.Tap(Key.L);
            play.Frames(2);
            Assert.False(c.isCalcMode);
            Assert.Equal(1, play.Player.totalJump);
            // A downward drag launches upwards. The bound only shows a real launch and is no exact
            // speed.
            Assert.True(play.PlayerBody.Velocity.Y > 5f, $"velocity {play.PlayerBody.Velocity}");
        }
        // The drag made with the keys is replayed through window positions, hence the small
        // tolerance instead of exact equality.
        var pointer = ForceOfPointerDrag(drag);
        Assert.True(Vector3.Distance(pointer, force) < 0.01f, $"keys {force}, pointer {pointer}");
    }

    [Theory]
    [InlineData(ControlAction.Pause, Key.P)]
    [InlineData(ControlAction.Fullscreen, Key.F10)]
    public void Remapped_pause_and_fullscreen_keys_work_in_play_after_a_restart(ControlAction action, Key key)
    {
        // Column 1 is bound, so this also shows that an action's second key works in play.
        var file = FileAfter(screen => screen.BindKey(action, 1, key));
        using var play = new PlayScene(dataFiles: file);

        play.Engine.Keys.Tap(key);
        play.Frames(12);

        var (paused, fullscreen) = (play.Controller.isPause, play.Engine.Window.Settings.Fullscreen);
        // Both flags are compared at once, so a key that did its own work and the other action's
        // too would fail. For Pause the expected pair is (true, false).
        Assert.Equal((action == ControlAction.Pause, action == ControlAction.Fullscreen), (paused, fullscreen));
    }

    [Fact]
    public void The_reset_puts_every_slot_back_to_its_default_and_saves_that()
    {
        using var engine = new GameTestEngine();
        var screen = SettingsScreen.Boot(engine);
        screen.OpenControls();
        // Three kinds of change for the reset to undo: a replaced key, an emptied slot and a
        // replaced pad button.
        screen.BindKey(ControlAction.Launch, 0, Key.L);
        screen.BindKey(ControlAction.AimUp, 1, Key.Backspace);
        screen.BindButton(ControlAction.Launch, PadButton.West);
        // Makes sure that a binding really took; otherwise a reset that does nothing could pass.
        Assert.Equal("L", screen.SlotText(ControlAction.Launch, 0));

        screen.Tap(SettingsScreen.Controls + "ResetButton");

        var defaults = ControlBindings.Defaults();
        // The saved file is loaded again, since the reset has to survive a restart and not only
        // change the window.
        var saved = ControlBindings.Load(Path.Combine(engine.DataPath, ControlBindings.FileName), engine.Runtime.Log);
        foreach (var action in ControlActions.All)
        {
            // The action's keys are compared together, which covers column 1 too. The shown text
            // further down is checked for column 0 only.
            Assert.Equal(defaults.Keys[action], saved.Keys[action]);
            Assert.Equal(defaults.ButtonOf(action), saved.ButtonOf(action));
            Assert.Equal(defaults.KeyAt(action, 0) is { } k ? ControlLabels.Of(k) : ControlLabels.Empty, screen.SlotText(action, 0));
        }
        Assert.Equal("初期設定に戻しました", screen.Notice);
    }

    [Fact]
    public void Keys_alone_walk_to_a_slot_bind_it_move_with_a_remapped_menu_key_and_close_the_window()
    {
        using var engine = new GameTestEngine();
        var screen = SettingsScreen.Boot(engine);
        screen.OpenControls();
        // One tap and three frames at the settings screen's frame time, so the window has handled
        // the key before the next assertion.
        void Press(Key key)
        {
            engine.Keys.Tap(key);
            engine.Frames(3, SettingsScreen.FrameTime);
        }

        // The first move shows the focus on the window's first slot; the others walk the rows and the columns.
        Press(Key.Down);
        Assert.Same(screen.Slot(ControlAction.AimUp, 0), screen.Focused);
        // The first Down only showed the focus on row 0, so a row with index n takes n more
        // presses. This relies on the window listing its rows in the order of ControlActions.All.
        for (var i = 0; i < ControlActions.All.ToList().IndexOf(ControlAction.MenuDown); i++) Press(Key.Down);
        Press(Key.Right);
        Assert.Same(screen.Slot(ControlAction.MenuDown, 1), screen.Focused);
        Press(Key.Enter);
        // The ellipsis marks a slot that is waiting for a key.
        Assert.Equal("…", screen.SlotText(ControlAction.MenuDown, 1));

        // Held as a player holds a key: binding it is no menu move, though it makes one as soon as it is bound.
        engine.Keys.Hold(Key.J);
        // The key stays down for several frames after it is bound. If it counted as a menu move at
        // once, the focus would have left this slot by the check below.
        engine.Frames(6, SettingsScreen.FrameTime);
        engine.Keys.Release(Key.J);
        engine.Frames(2, SettingsScreen.FrameTime);
        Assert.Equal("J", screen.SlotText(ControlAction.MenuDown, 1));
        Assert.Same(screen.Slot(ControlAction.MenuDown, 1), screen.Focused);

        // A fresh press of J now moves down one row and stays in column 1, landing on MenuLeft,
        // the row after MenuDown.
        Press(Key.J);
        Assert.Same(screen.Slot(ControlAction.MenuLeft, 1), screen.Focused);

        Press(Key.Escape);
        // Escape closes only the upper window; the settings window below it stays open.
        Assert.False(SystemManager.IsControlsWindowOpen);
        Assert.True(SystemManager.IsConfigMode);
    }

    [Fact]
    public void The_pad_alone_binds_its_own_slot_and_a_key_pressed_meanwhile_gives_up()
    {
        using var engine = new GameTestEngine();
        var screen = SettingsScreen.Boot(engine);
        screen.OpenControls();

        // As with the keys, this first press only shows the focus, and the loop then goes down to
        // the Launch row.
        screen.PressButton(PadButton.DpadDown);
        for (var i = 0; i < ControlActions.All.ToList().IndexOf(ControlAction.Launch); i++) screen.PressButton(PadButton.DpadDown);
        // Two steps right lead from column 0 past column 1 to the pad's slot.
        screen.PressButton(PadButton.DpadRight);
        screen.PressButton(PadButton.DpadRight);
        Assert.Same(screen.Slot(ControlAction.Launch, ControlBindings.PadSlot), screen.Focused);
        // South opens the slot for listening and West is the button bound, shown by its label X.
        screen.PressButton(PadButton.South);
        screen.PressButton(PadButton.West);
        Assert.Equal("X", screen.SlotText(ControlAction.Launch, ControlBindings.PadSlot));

        // Listening starts again, and a keyboard key ends it: the slot keeps X and no notice
        // appears.
        screen.PressButton(PadButton.South);
        engine.Keys.Tap(Key.Q);
        engine.Frames(3, SettingsScreen.FrameTime);
        Assert.Equal(("X", ""), (screen.SlotText(ControlAction.Launch, ControlBindings.PadSlot), screen.Notice));

        // East would be bound to Launch if the slot were still listening. That it closes the
        // window shows that the listening had ended.
        screen.PressButton(PadButton.East);
        Assert.False(SystemManager.IsControlsWindowOpen);
        Assert.True(SystemManager.IsConfigMode);
    }

    [Fact]
    public void A_window_closed_while_the_bound_key_is_still_held_gives_the_keys_back_once_it_is_let_go()
    {
        using var engine = new GameTestEngine();
        var screen = SettingsScreen.Boot(engine);
        screen.OpenControls();
        screen.Tap(SettingsScreen.SlotPath(ControlAction.Launch, 0));
        // Held across the closing of the window, so that the binding is done while its key is
        // still down.
        engine.Keys.Hold(Key.J);
        engine.Frames(3, SettingsScreen.FrameTime);
        Assert.Equal("J", screen.SlotText(ControlAction.Launch, 0));

        screen.Tap(SettingsScreen.Controls + "CloseButton");
        Assert.False(SystemManager.IsControlsWindowOpen);
        // Listening outlasts the window until the key is let go.
        Assert.True(SystemManager.IsListeningForControl);

        engine.Keys.Release(Key.J);
        engine.Frames(2, SettingsScreen.FrameTime);
        Assert.False(SystemManager.IsListeningForControl);
        // With listening over, the menu has its own keys again, here Up for moving up.
        Assert.Contains(Key.Up, engine.Runtime.Menu.Bindings.Keys(MenuMove.Up));
    }

    /// <summary>
    /// The first text is cut off and cannot be parsed. The second parses, but gives AimUp the Space
    /// that Launch has by default, so the file is dropped and AimUp is Up again. The third names
    /// only Launch; L is kept and the missing actions take their defaults.
    /// </summary>
    [Theory]
    // file text → the launch keys read, and whether the file was set aside as damaged
    [InlineData("{\"Keys\": {\"Launch\": [\"Spce\"", Key.Space, true)]
    [InlineData("{\"Keys\": {\"AimUp\": [\"Space\", null]}}", Key.Space, true)]
    [InlineData("{\"Keys\": {\"Launch\": [\"L\"]}, \"Buttons\": {}}", Key.L, false)]
    public void A_damaged_or_clashing_file_gives_the_defaults_with_a_log_line_and_an_older_one_keeps_what_it_has(string text, Key launch, bool damaged)
    {
        using var engine = new GameTestEngine(dataFiles: new Dictionary<string, string> { [ControlBindings.FileName] = text });
        SettingsScreen.Boot(engine);

        var bindings = ControlBindings.Current;
        Assert.Equal(launch, bindings.KeyAt(ControlAction.Launch, 0));
        Assert.Equal(Key.Up, bindings.KeyAt(ControlAction.AimUp, 0));
        // An error line naming the file is expected exactly when the file counts as damaged, so
        // the partial file must load without one.
        Assert.Equal(damaged, engine.Lines.Any(l => l.Level == LogLevel.Error && l.Message.Contains(ControlBindings.FileName)));
        // A damaged file leaves one copy under a .damaged- name in the data folder.
        Assert.Equal(damaged, Directory.GetFiles(engine.DataPath, ControlBindings.FileName + ".damaged-*").Length == 1);
    }
}
