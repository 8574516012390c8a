/*
 * Drives menu focus through whole engine frames and checks where it lands, what gets pressed and
 * when the focus frame shows. The constructor makes an empty canvas, a test fills it through Rect,
 * Button or Menu, and Press then feeds a move to the scripted keyboard or pad and runs the frames
 * that let the navigator react. Results are read from the navigator, from the widgets and from
 * _clicks, which the buttons fill with their names. Positions are centres with y pointing up, so a
 * widget with a larger y is higher in the menu.
 */
using System.Numerics;

namespace Engine.Tests;

/// <summary>The keyboard's and gamepad's focus over real widgets, driven by the scripted keyboard and pad through the frame.</summary>
public sealed class UINavigationTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly List<string> _clicks = new();
    private readonly UICanvas _canvas;

    public UINavigationTests()
    {
        // The value is discarded because the read itself is what counts: it comes before
        // GameObject.Create, which is handed no runtime to create the object in.
        _ = _engine.Runtime;
        _canvas = GameObject.Create("Canvas").AddComponent<UICanvas>();
        Pad.Connected = true;
    }

    public void Dispose() => _engine.Dispose();

    private ScriptedKeyboardInput Keys => (ScriptedKeyboardInput)_engine.Runtime.Backend.Keyboard;
    private ScriptedGamepadInput Pad => (ScriptedGamepadInput)_engine.Runtime.Backend.Gamepad;
    private UINavigator Navigator => _engine.Runtime.UI.Navigator;
    /// <summary>
    /// Null while nothing has the focus, so tests can compare names without checking first.
    /// </summary>
    private string? FocusedName => Navigator.Focused?.Name;

    /// <summary>One move pressed for one frame and let go the next, on the keyboard or on the pad.</summary>
    private void Press(MenuMove move, bool pad = false)
    {
        if (pad)
        {
            // A move can have several bindings; the first one stands for the move here, as it does
            // for the keyboard below.
            var button = MenuBindings.Default.Buttons(move)[0];
            Pad.Hold(button);
            _engine.Frames(1);
            Pad.Release(button);
        }
        else
        {
            Keys.Tap(MenuBindings.Default.Keys(move)[0]);
            _engine.Frames(1);
        }
        // This second frame runs with the input let go. Without it, two presses of the same move
        // in a row could look like one long hold.
        _engine.Frames(1);
    }

    private static GameObject Rect(string name, Component parent, Vector2 position, Vector2 size)
    {
        var go = GameObject.Create(name, parent.Transform);
        var rect = go.AddComponent<UIRect>();
        rect.Size = size;
        rect.LocalPosition = position;
        go.AddComponent<UIImage>();
        return go;
    }

    private UIButton Button(string name, Component parent, Vector2 position)
    {
        var button = Rect(name, parent, position, new Vector2(80, 20)).AddComponent<UIButton>();
        // The listener captures the name, so _clicks records which buttons were pressed and in
        // what order.
        button.onClick.AddListener(_ => _clicks.Add(name));
        return button;
    }

    /// <summary>A menu of three buttons in a column, and a close button at its top right marked as the cancel.</summary>
    private (UIButton Top, UIButton Middle, UIButton Bottom, UIButton Close) Menu(Component parent)
    {
        // At y = 80 this is the highest of the four, so a first move with no default focus lands
        // here and not on Top. Tests that want Middle therefore press Down three times: Close,
        // Top, Middle.
        var close = Button("Close", parent, new Vector2(90, 80));
        close.Cancel = true;
        return (Button("Top", parent, new Vector2(0, 40)), Button("Middle", parent, new Vector2(0, 0)), Button("Bottom", parent, new Vector2(0, -40)), close);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_first_move_shows_the_focus_on_the_topmost_widget_and_the_next_ones_walk_the_layout_and_press(bool pad)
    {
        Menu(_canvas);

        Press(MenuMove.Down, pad);
        // The first Down only brings up the focus on Close; it does not also step on to Top.
        Assert.Equal(("Close", true), (FocusedName, Navigator.FrameShown));
        var walked = new List<string?>();
        foreach (var move in new[] { MenuMove.Down, MenuMove.Down, MenuMove.Down, MenuMove.Up, MenuMove.Left })
        {
            Press(move, pad);
            walked.Add(FocusedName);
        }
        Press(MenuMove.Confirm, pad);

        // The last two entries are the same because nothing lies to the left of Middle, so Left
        // leaves the focus where it is.
        Assert.Equal(["Top", "Middle", "Bottom", "Middle", "Middle"], walked);
        Assert.Equal(["Middle"], _clicks);
    }

    [Fact]
    public void A_default_focus_is_taken_first_and_an_explicit_neighbour_beats_the_layout()
    {
        var (top, middle, bottom, _) = Menu(_canvas);
        middle.DefaultFocus = true;
        middle.NavDown = top;

        Press(MenuMove.Down);
        // Without the default the first move would have chosen Close, the topmost.
        Assert.Equal("Middle", FocusedName);
        Press(MenuMove.Down);
        // Bottom is the next button down by position, but NavDown sends the focus up to Top
        // instead.
        Assert.Equal("Top", FocusedName);
        Press(MenuMove.Down);
        // The explicit link works one way only. Top has no neighbour set, so Down goes by the
        // layout again and returns to Middle.
        Assert.Equal("Middle", FocusedName);
        Assert.NotSame(bottom, Navigator.Focused);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Back_presses_the_cancel_button_even_before_the_focus_shows(bool pad)
    {
        Menu(_canvas);
        Press(MenuMove.Back, pad);
        Assert.Equal(["Close"], _clicks);
    }

    [Fact]
    public void A_window_over_the_menu_takes_the_focus_and_closing_it_gives_the_focus_back_to_its_opener()
    {
        Menu(_canvas);
        // At x = 400 the window spans 272 to 528, well clear of the menu, whose rightmost edge is
        // Close's at 130. Ok is out there with it and does not take part in the walk to Middle.
        var window = Rect("Window", _canvas, new Vector2(400, 0), new Vector2(256, 384));
        var ok = Button("Ok", window.GetComponent<UIRect>()!, new Vector2(0, -60));
        Press(MenuMove.Down);
        Press(MenuMove.Down);
        Press(MenuMove.Down);
        Assert.Equal("Middle", FocusedName);

        // The window slides in over everything: the menu is covered, as it is for the pointer.
        window.GetComponent<UIRect>()!.LocalPosition = Vector2.Zero;
        _engine.Frames(1);
        // One frame without any press is enough: the focus leaves a covered widget by itself.
        Assert.Same(ok, Navigator.Focused);
        // The menu's buttons above Ok are still active, but covered, so Up must not reach them.
        Press(MenuMove.Up);
        Assert.Same(ok, Navigator.Focused);

        window.GetComponent<UIRect>()!.LocalPosition = new Vector2(400, 0);
        _engine.Frames(1);
        // The focus returns to Middle, where it was before the window came, and not to the topmost
        // widget.
        Assert.Equal("Middle", FocusedName);
    }

    [Fact]
    public void Sliders_step_with_left_and_right_and_a_row_of_choices_moves_its_choice_with_the_focus()
    {
        var slider = Rect("Volume", _canvas, new Vector2(0, 40), new Vector2(100, 10)).AddComponent<UISlider>();
        slider.Value = 0.52f;
        var group = GameObject.Create("Row", _canvas.Transform).AddComponent<UIToggleGroup>();
        // The array matters: a bare Select would run again on each enumeration and create a new
        // set of toggles every time.
        var choices = new[] { -60f, 0f, 60f }.Select((x, i) =>
        {
            var t = Rect("Choice" + i, _canvas, new Vector2(x, -20), new Vector2(40, 20)).AddComponent<UIToggle>();
            // The toggles are children of the canvas, not of Row, so it is this assignment that
            // makes them one set of choices.
            t.Group = group;
            return t;
        }).ToArray();
        choices[1].IsOn = true;

        Press(MenuMove.Right);
        // Showing the focus uses up the first Right, so the slider still stands at 0.52.
        Assert.Equal("Volume", FocusedName);
        Press(MenuMove.Right);
        // Steps land on multiples of 0.05: from 0.52 one step right gives 0.55, not 0.57. Two
        // steps left then give 0.50 and 0.45.
        Assert.Equal(0.55f, slider.Value, 4);
        Press(MenuMove.Left);
        Press(MenuMove.Left);
        Assert.Equal(0.45f, slider.Value, 4);

        Press(MenuMove.Down);
        Assert.Equal("Choice1", FocusedName);
        Press(MenuMove.Right);
        Press(MenuMove.Right);
        // The second Right finds nothing beyond Choice2, and the focus stays there without
        // wrapping round to Choice0.
        Assert.Equal("Choice2", FocusedName);
        Assert.Equal([false, false, true], choices.Select(c => c.IsOn));
        Press(MenuMove.Left);
        Assert.Equal([false, true, false], choices.Select(c => c.IsOn));
    }

    [Fact]
    public void Widgets_that_cannot_be_pressed_take_no_focus_and_corner_buttons_join_only_beside_others()
    {
        var corner = Button("Corner", _canvas, new Vector2(-100, 170));
        // With this set, the button cannot take the focus while it is the only widget, so the two
        // confirms below neither focus nor press it.
        corner.FocusWithOthers = true;
        Press(MenuMove.Confirm);
        Press(MenuMove.Confirm);
        Assert.Null(Navigator.Focused);
        Assert.Empty(_clicks);
        Assert.False(_engine.Runtime.Menu.Used);

        var (top, _, _, close) = Menu(_canvas);
        top.Interactable = false;
        close.Interactable = false;
        Press(MenuMove.Down);
        // Corner is the highest at y = 170, yet the first focus passes over it, and over the two
        // disabled buttons, to Middle.
        Assert.Equal("Middle", FocusedName);
        Press(MenuMove.Up);
        Press(MenuMove.Up);
        // With Top and Close disabled, only Corner can be pressed above Middle. The second Up
        // finds nothing higher and leaves the focus there.
        Assert.Equal("Corner", FocusedName);
    }

    [Fact]
    public void The_pointer_hides_the_frame_and_moves_the_focus_to_what_it_pressed()
    {
        Menu(_canvas);
        Press(MenuMove.Down);
        Assert.True(Navigator.FrameShown);

        _engine.Click(new Vector2(0, -40));
        Assert.Equal(("Bottom", false), (FocusedName, Navigator.FrameShown));
        Assert.Equal(["Bottom"], _clicks);
        Press(MenuMove.Up);
        // After the pointer hid the frame, the next move only shows it again. Had Up also moved,
        // the focus would be on Middle.
        Assert.Equal(("Bottom", true), (FocusedName, Navigator.FrameShown));
    }

    [Fact]
    public void Focus_in_a_scroll_view_scrolls_it_into_view_and_a_page_without_widgets_scrolls_with_up_and_down()
    {
        var view = Rect("View", _canvas, Vector2.Zero, new Vector2(120, 60));
        view.GetComponent<UIRect>()!.ClipChildren = true;
        var scroll = view.AddComponent<UIScrollView>();
        var content = Rect("Content", view.GetComponent<UIRect>()!, Vector2.Zero, new Vector2(120, 200));
        scroll.Content = content.GetComponent<UIRect>();
        scroll.ScrollToTop();
        // Rows sit at 80, 40, 0, -40 and -80 within the content, each 20 high, while the view
        // shows only 60 units at a time.
        var rows = Enumerable.Range(0, 5).Select(i => Button("Row" + i, content.GetComponent<UIRect>()!, new Vector2(0, 80 - i * 40))).ToArray();

        Press(MenuMove.Down);
        Assert.Equal("Row0", FocusedName);
        for (var i = 0; i < 4; i++) Press(MenuMove.Down);
        Assert.Equal("Row4", FocusedName);
        var bottom = UINavigator.Center(rows[4]).Y - 10f;
        // The view's lower edge is at -30, and Row4's bottom, its centre less half its height,
        // must meet it. The content moves just far enough to show the row, which is 10 units short
        // of its own end.
        Assert.InRange(bottom, -30.01f, -29.99f);

        // The rows gone, the same view is a page the keys scroll.
        foreach (var r in rows) r.GameObject.SetActive(false);
        scroll.ScrollToTop();
        var top = content.GetComponent<UIRect>()!.LocalPosition.Y;
        // The focus shown already, the press that finds it gone acts on the new one.
        Press(MenuMove.Down);
        Assert.Equal("View", FocusedName);
        Press(MenuMove.Down);
        Press(MenuMove.Down);
        // Three presses move the content up by three steps of the view's height of 60 times the
        // share. The content is 140 units taller than the view, so three steps fit while the share
        // is at most 7/9.
        Assert.Equal(top + 3 * 60f * UIScrollView.KeyScrollShare, content.GetComponent<UIRect>()!.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_text_field_types_from_the_keys_and_picks_letters_from_the_pad_and_back_cancels_the_edit()
    {
        var field = Rect("Name", _canvas, Vector2.Zero, new Vector2(120, 20)).AddComponent<UIInputField>();
        var ended = new List<string>();
        field.onEndEdit.AddListener(v => ended.Add((string)v!));
        field.Text = "Emi";

        Press(MenuMove.Confirm);
        // This space arrives in the frame whose Confirm opens the edit. It must not become text,
        // as the result "Emilia w" shows.
        Keys.Type(" ");
        Press(MenuMove.Confirm);
        // Runtime.UI.Focused is the field being edited, while the navigator's focus is the widget
        // chosen in the menu; the two are separate.
        Assert.Same(field, _engine.Runtime.UI.Focused);
        Keys.Type("lia w");
        // The key W goes down as the letter w is typed, as with a real keystroke. While a field is
        // edited the stroke must count as text only.
        Keys.Hold(Key.W);
        _engine.Frames(1);
        Keys.Release(Key.W);
        Keys.SubmitPressed = true;
        _engine.Frames(1);
        Keys.SubmitPressed = false;
        Assert.Equal(["Emilia w"], ended);
        Assert.Equal("Name", FocusedName);

        Press(MenuMove.Confirm, pad: true);
        // Left drops the last letter, Right adds one, and Up and Down change it. From "Emilia w",
        // Left removes the w, Right and two Ups give C, and Right and Down give the question mark.
        foreach (var move in new[] { MenuMove.Left, MenuMove.Right, MenuMove.Up, MenuMove.Up, MenuMove.Right, MenuMove.Down })
            Press(move, pad: true);
        Assert.Equal("Emilia C?", field.Text);
        Press(MenuMove.Confirm, pad: true);
        Assert.Equal(["Emilia w", "Emilia C?"], ended);

        Press(MenuMove.Confirm);
        Keys.Type("zzz");
        _engine.Frames(1);
        Press(MenuMove.Back);
        Assert.Equal("Emilia C?", field.Text);
        // Back restores the text from before the edit and still raises onEndEdit, with that
        // restored text, hence the repeated last entry.
        Assert.Equal(["Emilia w", "Emilia C?", "Emilia C?"], ended);
        Assert.Null(_engine.Runtime.UI.Focused);
        Assert.Empty(_clicks);
    }

    private sealed class RecordingGraphics : IGraphics
    {
        public readonly List<(Matrix3x2 Placement, Color Color)> Quads = new();
        public void DrawQuad(Matrix3x2 unitToCanvas, string? texture, Vector4 uv, Color color, UIMaterial? material = null) => Quads.Add((unitToCanvas, color));
        public void DrawTextLine(string text, Vector2 topLeft, float fontSize, float rotationDegrees, Color color) { }
        public float MeasureText(string text, float fontSize) => 0f;
        public void PushClip(Vector2 center, Vector2 size) { }
        public void PopClip() { }
    }

    [Fact]
    public void The_frame_rings_the_focused_widget_bright_over_dark_only_while_shown()
    {
        Menu(_canvas);
        var graphics = new RecordingGraphics();
        UIFocusFrame.Draw(Navigator, graphics);
        // Before the first move the focus is not shown, so nothing at all is drawn.
        Assert.Empty(graphics.Quads);

        Press(MenuMove.Down);
        Press(MenuMove.Down);
        UIFocusFrame.Draw(Navigator, graphics);

        // The two presses put the focus on Top. Its frame is two rings, each made of four bars.
        Assert.Equal(8, graphics.Quads.Count);
        Assert.Equal(4, graphics.Quads.Count(q => q.Color == UIFocusFrame.Bright));
        Assert.Equal(4, graphics.Quads.Count(q => q.Color == UIFocusFrame.Dark));
        // The bars surround the 80 x 20 button at (0, 40) and leave it uncovered.
        var edges = graphics.Quads.Select(q => (X: q.Placement.M31, Y: q.Placement.M32, W: q.Placement.M11, H: q.Placement.M22)).ToList();
        // The highest bright bar starts one gap above the button's top edge at 40 + 10 = 50, and
        // its centre is half its thickness further up.
        Assert.Equal(40f + 10f + UIFocusFrame.Gap + UIFocusFrame.BrightWidth / 2f, edges.Where((_, i) => graphics.Quads[i].Color == UIFocusFrame.Bright).Max(e => e.Y), 3);
        // A bar misses the button if it is clear of it on either axis, so one of the two
        // conditions is enough: 40 and 10 are half the button's width and height.
        Assert.All(edges, e => Assert.True(MathF.Abs(e.X) - e.W / 2f >= 40f || MathF.Abs(e.Y - 40f) - e.H / 2f >= 10f));
    }
}
