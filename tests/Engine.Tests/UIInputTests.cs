/*
 * Tests UI input from scripted pointer and keyboard states through to the clicks, values and focus
 * that widgets report. Canvas, Rect and Button build small widget trees, and each button made by
 * Button appends its name to _clicks, which tests compare in order. Pointer states are queued
 * first and then consumed as frames run, so a test that checks a moment in the middle must run
 * exactly the right number of frames. Positions are in canvas units with the origin at the centre
 * and Y pointing up, on a canvas of 256 x 384.
 */
using System.Numerics;

namespace Engine.Tests;

/// <summary>Target of widget events bound in scene files.</summary>
public sealed class UIHandler : Component
{
    public int Presses;
    public List<int> Values = new();
    /// <summary>
    /// Scene text in the last test refers to this class and its methods by name, so renaming them
    /// breaks the bindings at run time and not at compile time.
    /// </summary>
    public void Pressed() => Presses++;
    public void Chose(int index) => Values.Add(index);
}

public sealed class UIInputTests : IDisposable
{
    private readonly TestEngine _engine = new();
    /// <summary>
    /// Names of clicked buttons, oldest first. It is not cleared between clicks, so later asserts
    /// in a test include the earlier clicks.
    /// </summary>
    private readonly List<string> _clicks = new();

    /// <summary>
    /// The value is discarded because only the access matters: the helpers create objects without
    /// naming a scene or engine, so the runtime has to be there first.
    /// </summary>
    public UIInputTests() => _ = _engine.Runtime;

    public void Dispose() => _engine.Dispose();

    private static UICanvas Canvas(string name, int sortingOrder = 0)
    {
        var canvas = GameObject.Create(name).AddComponent<UICanvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>
    /// Position is relative to the parent. Without an image the rect only does layout, clipping or
    /// grouping and leaves the pointer nothing to hit.
    /// </summary>
    private static GameObject Rect(string name, Component parent, Vector2 position, Vector2 size, bool image = true)
    {
        var go = GameObject.Create(name, parent.Transform);
        var rect = go.AddComponent<UIRect>();
        rect.Size = size;
        rect.LocalPosition = position;
        if (image) go.AddComponent<UIImage>();
        return go;
    }

    /// <summary>
    /// At the default size, buttons at Left and Right cover x from -100 to -20 and from 20 to 100,
    /// so they do not overlap.
    /// </summary>
    private UIButton Button(string name, Component parent, Vector2 position, Vector2? size = null)
    {
        var button = Rect(name, parent, position, size ?? new Vector2(80, 40)).AddComponent<UIButton>();
        button.onClick.AddListener(_ => _clicks.Add(name));
        return button;
    }

    private static readonly Vector2 Left = new(-60, 0);
    private static readonly Vector2 Right = new(60, 0);
    /// <summary>
    /// Still on the canvas, whose top is at 192, but clear of the widgets placed at Left and Right.
    /// </summary>
    private static readonly Vector2 Nowhere = new(0, 150);

    /// <summary>
    /// Names other than A and B, such as "off", fall through to the empty spot.
    /// </summary>
    private static Vector2 Point(string name) => name switch { "A" => Left, "B" => Right, _ => Nowhere };

    [Theory]
    [InlineData("A", "A", "A")]
    [InlineData("B", "B", "B")]
    [InlineData("A", "off", "")]
    [InlineData("off", "A", "")]
    [InlineData("A", "B", "")]
    public void Click_NeedsPressAndReleaseOverTheSameButton(string downAt, string upAt, string expected)
    {
        var canvas = Canvas("Canvas");
        Button("A", canvas, Left);
        Button("B", canvas, Right);

        _engine.Click(Point(downAt), Point(upAt));

        Assert.Equal(expected, string.Join(",", _clicks));
    }

    [Fact]
    public void Button_IsPressedOnlyWhileHeld_AndClicksOnRelease()
    {
        var button = Button("A", Canvas("Canvas"), Left);
        var display = _engine.Runtime.Display;

        // Queues two held frames and then a release. The first two frames must show the button
        // pressed without a click, and the third delivers it.
        _engine.Pointer.Hold(display.CanvasToWindow(Left), 2).Release();
        _engine.Frames(2);
        Assert.True(button.IsPressed);
        Assert.Empty(_clicks);

        _engine.Frames(1);
        Assert.False(button.IsPressed);
        Assert.Equal(["A"], _clicks);

        // Further frames without new input must not repeat the click.
        _engine.Frames(3);
        Assert.Equal(["A"], _clicks);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NonInteractableOrDisabledButton_IsNotClicked_ButStillBlocksWhatIsBelow(bool disableComponent)
    {
        var canvas = Canvas("Canvas");
        // Covers x from -120 to 0, while Top covers -100 to -20. The second click, at x = -5,
        // therefore meets this button alone.
        Button("Under", canvas, Left, new Vector2(120, 60));
        var top = Button("Top", canvas, Left);
        // Either way the image of the top button stays enabled and still catches the pointer.
        if (disableComponent) top.Enabled = false;
        else top.Interactable = false;

        _engine.Click(Left);
        Assert.Empty(_clicks);
        Assert.False(top.IsPressed);

        // Only where the top button is not does the one below answer.
        _engine.Click(Left + new Vector2(55, 0));
        Assert.Equal(["Under"], _clicks);
    }

    [Fact]
    public void Button_MadeNonInteractableWhileHeld_DoesNotClick()
    {
        var button = Button("A", Canvas("Canvas"), Left);
        _engine.Pointer.Hold(_engine.Runtime.Display.CanvasToWindow(Left), 2).Release();
        _engine.Frames(1);

        // Switched off between press and release, so being interactable when pressed is not enough
        // to earn the click.
        button.Interactable = false;
        _engine.Frames(2);

        Assert.Empty(_clicks);
        Assert.False(button.IsPressed);
    }

    /// <summary>
    /// Both buttons share one spot. The cases where First wins show that sorting order beats
    /// creation order, and negative orders rank below zero.
    /// </summary>
    [Theory]
    [InlineData(0, 5, "Second")]
    [InlineData(5, 0, "First")]
    [InlineData(-1, 0, "Second")]
    [InlineData(10, -10, "First")]
    public void OverlappingCanvases_TheHigherSortingOrderWins(int firstOrder, int secondOrder, string winner)
    {
        Button("First", Canvas("C1", firstOrder), Left);
        Button("Second", Canvas("C2", secondOrder), Left);

        _engine.Click(Left);

        Assert.Equal([winner], _clicks);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OverlappingCanvases_WithEqualSortingOrder_TheOneDrawnLastWins(bool firstSwitchedOffAndOn)
    {
        // UIRenderer draws equal orders in scene order, so the second canvas is on top, whichever came on last.
        var first = Canvas("C1");
        Button("First", first, Left);
        Button("Second", Canvas("C2"), Left);
        if (firstSwitchedOffAndOn)
        {
            // If canvases were ranked by when they became active, this would move the first one to
            // the top. Scene order has to survive it.
            first.GameObject.SetActive(false);
            first.GameObject.SetActive(true);
        }

        _engine.Click(Left);

        Assert.Equal(["Second"], _clicks);
    }

    [Fact]
    public void ACanvasInsideAnother_IsPartOfIt_UntilTheOuterOneIsSwitchedOff()
    {
        var outer = Canvas("Outer", sortingOrder: 0);
        Button("Outer button", outer, Left);
        var inner = GameObject.Create("Inner", outer.Transform).AddComponent<UICanvas>();
        // Higher than Top's order, yet without effect while Outer is on, because a nested canvas
        // is not listed separately.
        inner.SortingOrder = 5;
        Button("Inner button", inner, Left);
        var top = Canvas("Top", sortingOrder: 1);
        Button("Top button", top, Left);

        Assert.Equal([outer, top], UIRaycaster.ActiveCanvases(_engine.Runtime.Scenes.Loaded));
        // Disables the component and leaves the object active, so Inner becomes a canvas in its
        // own right. It is listed before Top although its order is higher, so the list follows the
        // scene, not the sorting order.
        outer.Enabled = false;
        Assert.Equal([inner, top], UIRaycaster.ActiveCanvases(_engine.Runtime.Scenes.Loaded));
        _engine.Click(Left);
        Assert.Equal(["Inner button"], _clicks);
    }

    [Fact]
    public void Siblings_TheLaterOneWins_EvenOverTheEarlierOnesChildren()
    {
        var canvas = Canvas("Canvas");
        var early = Button("Early", canvas, Left);
        // Drawing order is Early, Nested, Late. Late covers both, being a later sibling of their
        // common branch.
        var nested = Rect("Nested", early, Vector2.Zero, new Vector2(40, 20)).AddComponent<UIButton>();
        nested.onClick.AddListener(_ => _clicks.Add("Nested"));
        Button("Late", canvas, Left);

        _engine.Click(Left);
        Assert.Equal(["Late"], _clicks);

        // Without the later sibling the child is above its parent.
        _engine.Runtime.Find("/Canvas/Late")!.Destroy();
        _engine.Click(Left);
        // Early is missing from the list: the click stops at the nested button and does not go on
        // to the parent button.
        Assert.Equal(["Late", "Nested"], _clicks);
    }

    [Fact]
    public void GraphicInsideAButton_ClicksThatButton()
    {
        var button = Button("A", Canvas("Canvas"), Left);
        // Has an image but no button, and lies on top at the clicked point. The hit must be passed
        // up to the parent button.
        Rect("Icon", button, new Vector2(-20, 0), new Vector2(20, 20));

        _engine.Click(Left + new Vector2(-20, 0));

        Assert.Equal(["A"], _clicks);
    }

    /// <summary>
    /// Ways in which a panel can lie over a button. Visible is the one case expected to block the
    /// click.
    /// </summary>
    public enum Cover { Visible, ColorAlphaZero, RaycastTargetOff, GroupAlphaZero, Inactive, GraphicDisabled, TextOnly, NoGraphic }

    [Theory]
    [InlineData(Cover.Visible, "")]
    [InlineData(Cover.ColorAlphaZero, "A")]
    [InlineData(Cover.RaycastTargetOff, "A")]
    [InlineData(Cover.GroupAlphaZero, "A")]
    [InlineData(Cover.Inactive, "A")]
    [InlineData(Cover.GraphicDisabled, "A")]
    [InlineData(Cover.TextOnly, "A")]
    [InlineData(Cover.NoGraphic, "A")]
    public void OnlyVisibleRaycastTargets_BlockTheButtonBelow(Cover cover, string expected)
    {
        var canvas = Canvas("Canvas");
        Button("A", canvas, Left);
        var group = Rect("Group", canvas, Vector2.Zero, new Vector2(256, 384), image: false);
        // Fills the canvas and comes after the button, so it is met first wherever the click
        // lands. TextOnly and NoGraphic get no image, which leaves the variable below null; the
        // switch does not use it for them.
        var panel = Rect("Panel", group.GetComponent<UIRect>()!, Vector2.Zero, new Vector2(256, 384), image: cover != Cover.TextOnly && cover != Cover.NoGraphic);
        var image = panel.GetComponent<UIImage>();
        switch (cover)
        {
            case Cover.ColorAlphaZero: image!.Alpha = 0f; break;
            case Cover.RaycastTargetOff: image!.RaycastTarget = false; break;
            // Set on the parent, not on the panel, so the case depends on alpha being inherited.
            case Cover.GroupAlphaZero: group.GetComponent<UIRect>()!.Alpha = 0f; break;
            case Cover.Inactive: panel.SetActive(false); break;
            case Cover.GraphicDisabled: image!.Enabled = false; break;
            case Cover.TextOnly: panel.AddComponent<UIText>().Text = "label"; break;
        }

        _engine.Click(Left);

        Assert.Equal(expected, string.Join(",", _clicks));
    }

    [Fact]
    public void BlockingRect_HidesItsChildrenFromClicks()
    {
        var canvas = Canvas("Canvas");
        var panel = Rect("Panel", canvas, Vector2.Zero, new Vector2(256, 384), image: false);
        Button("A", panel.GetComponent<UIRect>()!, Left);

        // The same tree is clicked with the flag on and then off, so the setting has to take
        // effect without rebuilding anything.
        panel.GetComponent<UIRect>()!.BlocksChildren = true;
        _engine.Click(Left);
        Assert.Empty(_clicks);

        panel.GetComponent<UIRect>()!.BlocksChildren = false;
        _engine.Click(Left);
        Assert.Equal(["A"], _clicks);
    }

    [Fact]
    public void ClippingRect_HidesTheOverflowOfItsChildren()
    {
        var canvas = Canvas("Canvas");
        // Shows y from -20 to 20, while its child reaches from -100 to 100. A click at y = 60 is
        // inside the child but clipped away; one at y = 10 is inside both.
        var view = Rect("View", canvas, Vector2.Zero, new Vector2(100, 40), image: false);
        view.GetComponent<UIRect>()!.ClipChildren = true;
        Button("Long", view.GetComponent<UIRect>()!, Vector2.Zero, new Vector2(100, 200));

        _engine.Click(new Vector2(0, 60));
        Assert.Empty(_clicks);

        _engine.Click(new Vector2(0, 10));
        Assert.Equal(["Long"], _clicks);
    }

    /// <summary>
    /// Builds three grouped toggles centred at x = -80, 0 and 80, and records their changes as text
    /// such as "T1=True" in the order they happen.
    /// </summary>
    private (UIToggleGroup Group, UIToggle[] Toggles, List<string> Events) ToggleRow(bool allowSwitchOff)
    {
        var canvas = Canvas("Canvas");
        var group = Rect("Row", canvas, Vector2.Zero, new Vector2(240, 40), image: false).AddComponent<UIToggleGroup>();
        group.AllowSwitchOff = allowSwitchOff;
        var events = new List<string>();
        var toggles = new UIToggle[3];
        for (var i = 0; i < 3; i++)
        {
            // The loop variable is shared by the lambdas, which would then report T3 for each
            // toggle, so each pass keeps its own copy.
            var index = i;
            toggles[i] = Rect("T" + i, group, new Vector2(-80 + 80 * i, 0), new Vector2(60, 30)).AddComponent<UIToggle>();
            toggles[i].Group = group;
            toggles[i].onValueChanged.AddListener(v => events.Add($"T{index}={v}"));
        }
        return (group, toggles, events);
    }

    /// <summary>
    /// One digit per toggle from left to right: "010" means that the middle one is on.
    /// </summary>
    private static string States(UIToggle[] toggles) => string.Concat(toggles.Select(t => t.IsOn ? '1' : '0'));

    [Fact]
    public void TogglesInAGroup_KeepExactlyOneOn()
    {
        var (_, toggles, events) = ToggleRow(allowSwitchOff: false);
        toggles[0].IsOn = true;
        // Drops the event from the setup line, leaving what the click causes.
        events.Clear();

        _engine.Click(new Vector2(0, 0));
        Assert.Equal("010", States(toggles));
        // The old toggle reports off before the new one reports on, so listeners do not hear of
        // two being on.
        Assert.Equal(["T0=False", "T1=True"], events);

        // Clicking the one that is on leaves it on.
        _engine.Click(new Vector2(0, 0));
        Assert.Equal("010", States(toggles));

        // Turning one on in code switches the others off as well.
        toggles[2].IsOn = true;
        Assert.Equal("001", States(toggles));
    }

    [Fact]
    public void TogglesInAGroupThatAllowsSwitchOff_CanAllBeOff()
    {
        var (_, toggles, _) = ToggleRow(allowSwitchOff: true);

        // Hits the third toggle: the first click turns it on and the second turns it off, leaving
        // none on.
        _engine.Click(new Vector2(80, 0));
        Assert.Equal("001", States(toggles));
        _engine.Click(new Vector2(80, 0));
        Assert.Equal("000", States(toggles));
    }

    /// <summary>
    /// Queues one held frame for each point and a release, then reads the slider after each frame,
    /// so result i belongs to path[i]. The extra frame at the end consumes the release.
    /// </summary>
    private List<float> DragSlider(UISlider slider, params Vector2[] path)
    {
        var display = _engine.Runtime.Display;
        foreach (var p in path) _engine.Pointer.Hold(display.CanvasToWindow(p));
        _engine.Pointer.Release();
        var values = new List<float>();
        for (var i = 0; i < path.Length; i++)
        {
            _engine.Frames(1);
            values.Add(slider.Value);
        }
        _engine.Frames(1);
        return values;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-30f)]
    public void Slider_ValueFollowsThePointerAlongItsRect_AndClampsBeyondTheEnds(float rotation)
    {
        var canvas = Canvas("Canvas");
        var go = Rect("Slider", canvas, new Vector2(10, 20), new Vector2(200, 20));
        go.Transform.LocalEulerAngles = new Vector3(0, 0, rotation);
        var slider = go.AddComponent<UISlider>();
        // Unit vector along the turned slider. At adds a distance along it and one across it to
        // the centre, so the same path can be used for each rotation.
        var axis = new Vector2(MathF.Cos(rotation * MathF.PI / 180f), MathF.Sin(rotation * MathF.PI / 180f));
        var centre = new Vector2(10, 20);
        Vector2 At(float along, float across = 0f) => centre + axis * along + new Vector2(-axis.Y, axis.X) * across;

        // Pressed near the left end, then dragged off the rect sideways and past both ends.
        var values = DragSlider(slider, At(-90), At(-50), At(0, 40), At(50, -40), At(100), At(160), At(-300));

        // The slider is 200 long, so the value is (along + 100) / 200: -90 gives 0.05 and 50 gives
        // 0.75. Distance across is ignored, 160 clamps to 1 and -300 to 0. Rounding absorbs the
        // error from sine and cosine.
        Assert.Equal([0.05f, 0.25f, 0.5f, 0.75f, 1f, 1f, 0f], values.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void Slider_PressedOutsideItsRect_DoesNotMove()
    {
        var slider = Rect("Slider", Canvas("Canvas"), Vector2.Zero, new Vector2(200, 20)).AddComponent<UISlider>();
        slider.Value = 0.3f;

        // The press is above the rect, which ends at y = 10. Moving onto it while still held must
        // not grab the slider.
        var values = DragSlider(slider, new Vector2(0, 50), new Vector2(90, 0));

        Assert.Equal([0.3f, 0.3f], values);
    }

    [Theory]
    // Rect 100 x 20 centred on (30, -20), turned and scaled as given; the point is relative to the centre.
    [InlineData(0f, 1f, 45f, 0f, true)]
    [InlineData(0f, 1f, 0f, 15f, false)]
    [InlineData(0f, 1f, 55f, 0f, false)]
    [InlineData(45f, 1f, 30f, 30f, true)]
    [InlineData(45f, 1f, 30f, -30f, false)]
    [InlineData(45f, 1f, 45f, 0f, false)]
    [InlineData(90f, 1f, 0f, 45f, true)]
    [InlineData(90f, 1f, 45f, 0f, false)]
    [InlineData(0f, 2f, 90f, 0f, true)]
    [InlineData(0f, 2f, 0f, 15f, true)]
    [InlineData(0f, 2f, 110f, 0f, false)]
    [InlineData(0f, 0.5f, 30f, 0f, false)]
    [InlineData(30f, 2f, 77.94f, 45f, true)]
    [InlineData(30f, 2f, 95f, 55f, false)]
    public void RotatedAndScaledRects_HitTestInTheirOwnFrame(float rotation, float scale, float dx, float dy, bool inside)
    {
        var canvas = Canvas("Canvas");
        // Carries the position, rotation and scale, so the target has to take all of them from its
        // parent.
        var holder = Rect("Holder", canvas, new Vector2(30, -20), new Vector2(10, 10), image: false);
        holder.Transform.LocalEulerAngles = new Vector3(0, 0, rotation);
        holder.Transform.LocalScale = new Vector3(scale, scale, 1);
        var rect = Rect("Target", holder.GetComponent<UIRect>()!, Vector2.Zero, new Vector2(100, 20)).GetComponent<UIRect>()!;

        // At 45 degrees the offset (30, 30) lies 42.4 along the rect and 0 across, inside the half
        // sizes 50 and 10. The offset (45, 0) is 31.8 away on both axes and falls outside.
        Assert.Equal(inside, rect.Contains(new Vector2(30 + dx, -20 + dy)));
    }

    [Fact]
    public void RotatedButton_IsClickedAlongItsLength_NotAlongItsBoundingBox()
    {
        var canvas = Canvas("Canvas");
        // Half the length is 70. The point (-40, -40) is 56.6 along the bar and hits; (40, -40) is
        // just as far across it and misses, though both lie in the bounding box.
        Button("Bar", canvas, Vector2.Zero, new Vector2(140, 20)).Transform.LocalEulerAngles = new Vector3(0, 0, 45);

        _engine.Click(new Vector2(-40, -40));
        _engine.Click(new Vector2(40, -40));

        Assert.Equal(["Bar"], _clicks);
    }

    [Theory]
    [InlineData(512, 768)]
    [InlineData(1920, 1080)]
    [InlineData(600, 1200)]
    [InlineData(333, 333)]
    public void Clicks_ReachTheCanvasThroughLetterboxing_AndTheBordersHitNothing(int width, int height)
    {
        _engine.Runtime.Display.Resize(width, height);
        Button("Full", Canvas("Canvas"), Vector2.Zero, new Vector2(256, 384));
        // Covers the last 20 units of the canvas at its top right, so a small error in the mapping
        // from window to canvas would miss it.
        Button("Corner", Canvas("Top", 1), new Vector2(118, 182), new Vector2(20, 20));

        _engine.Click(new Vector2(120, 185));
        _engine.Click(new Vector2(-100, 0));
        var display = _engine.Runtime.Display;
        foreach (var border in new[] { new Vector2(1, 1), new Vector2(width - 1, height - 1) })
        {
            // A window point that maps onto the canvas is not in a border. At 512 x 768 the window
            // has the canvas's proportions, so both points are skipped.
            if (display.WindowToCanvas(border) is { X: >= -128 and <= 128, Y: >= -192 and <= 192 }) continue; // no border on this side
            // Already in window coordinates, so it is not converted. The two frames are the press
            // and the release.
            _engine.Pointer.Hold(border).Release();
            _engine.Frames(2);
        }

        Assert.Equal(["Corner", "Full"], _clicks);
    }

    [Fact]
    public void ScrollView_DragMovesTheContentWithinItsOverflow()
    {
        var viewGo = Rect("View", Canvas("Canvas"), Vector2.Zero, new Vector2(100, 100));
        var content = Rect("Content", viewGo.GetComponent<UIRect>()!, Vector2.Zero, new Vector2(100, 300), image: false).GetComponent<UIRect>()!;
        var scroll = viewGo.AddComponent<UIScrollView>();
        // Must be set before ScrollToTop, which positions this rect.
        scroll.Content = content;
        scroll.ScrollToTop();
        // The content is 200 taller than the view, so its Y can run from -100 at the top to 100 at
        // the bottom.
        Assert.Equal(-100f, content.LocalPosition.Y); // content top level with the view's top
        var display = _engine.Runtime.Display;
        void Drag(float fromY, float toY)
        {
            // The drags start between -45 and 45, within the view's half height of 50, so that the
            // press lands on it.
            _engine.Pointer.Drag(display.CanvasToWindow(new Vector2(0, fromY)), display.CanvasToWindow(new Vector2(0, toY)), 4);
            _engine.Frames(6);
        }

        Drag(-20, 30);
        // Content follows the pointer one to one: 50 up takes it from -100 to -50, and the next 90
        // to 40.
        Assert.Equal(-50f, content.LocalPosition.Y, 3);

        Drag(-45, 45);
        Assert.Equal(40f, content.LocalPosition.Y, 3);

        // Another 90 would give 130, past the limit of 100.
        Drag(-45, 45);
        Assert.Equal(100f, content.LocalPosition.Y, 3);  // stops at the bottom: 200 units of overflow

        // Three drags of 90 ask for 270, more than the 200 available, so the top limit is reached
        // as well.
        Drag(45, -45);
        Drag(45, -45);
        Drag(45, -45);
        Assert.Equal(-100f, content.LocalPosition.Y, 3); // and at the top
    }

    [Fact]
    public void InputField_FocusesOnClick_TakesTypedText_AndEndsEditOnSubmit()
    {
        var field = Rect("Name", Canvas("Canvas"), Left, new Vector2(100, 20)).AddComponent<UIInputField>();
        // The typed name is exactly five characters long, so the "!" after it has to be dropped.
        field.CharacterLimit = 5;
        var ended = new List<object?>();
        field.onEndEdit.AddListener(ended.Add);
        var keyboard = (ScriptedKeyboardInput)_engine.Runtime.Backend.Keyboard;

        _engine.Click(Left);
        Assert.True(field.IsFocused);
        Assert.Same(field, _engine.Runtime.UI.Focused);
        keyboard.Type("エミリア様");
        // Typed before a frame has run, so both strings arrive in the same frame and must be taken
        // in order.
        keyboard.Type("!");
        _engine.Frames(1);
        Assert.Equal("エミリア様", field.Text);

        keyboard.BackspacePressed = true;
        _engine.Frames(1);
        // The flag stays set until cleared, and the next frame would read it as another backspace.
        keyboard.BackspacePressed = false;
        keyboard.SubmitPressed = true;
        _engine.Frames(1);
        keyboard.SubmitPressed = false;

        Assert.Equal("エミリア", field.Text);
        Assert.False(field.IsFocused);
        // The callback gets the text as it stood at submit, after the backspace, and it runs once.
        Assert.Equal(["エミリア"], ended);
    }

    [Fact]
    public void InputField_LosesFocusWhenThePointerGoesDownElsewhere()
    {
        var field = Rect("Name", Canvas("Canvas"), Left, new Vector2(100, 20)).AddComponent<UIInputField>();
        _engine.Click(Left);
        Assert.True(field.IsFocused);

        // No widget is at this point, so a press on empty space is enough to take the focus away.
        _engine.Click(Nowhere);

        Assert.False(field.IsFocused);
        Assert.Null(_engine.Runtime.UI.Focused);
    }

    [Fact]
    public void WidgetEventsBoundInASceneFile_CallTheTargetsMethods()
    {
        // Play and Third stand at the same places and sizes as buttons at Left and Right, so those
        // points can be clicked below. The target "@/Handler" refers to the first object of this
        // scene.
        _engine.WriteScene("Menu", """
            { "objects": [
              { "name": "Handler", "components": [ { "type": "UIHandler" } ] },
              { "name": "Canvas", "components": [ { "type": "UICanvas" } ], "children": [
                { "name": "Play", "position": [-60, 0], "components": [
                  { "type": "UIRect", "Size": [80, 40] }, { "type": "UIImage" },
                  { "type": "UIButton", "onClick": { "bindings": [ { "target": "@/Handler", "method": "Pressed" } ] } } ] },
                { "name": "Third", "position": [60, 0], "components": [
                  { "type": "UIRect", "Size": [80, 40] }, { "type": "UIImage", "Color": "#2c3561" },
                  { "type": "UIToggle", "onValueChanged": { "bindings": [ { "target": "@/Handler", "method": "Chose", "arg": 2 } ] } } ] }
              ] }
            ] }
            """);
        _engine.Scenes.Load("Menu");
        var handler = _engine.Runtime.FindFirst<UIHandler>()!;

        _engine.Click(Left);
        _engine.Click(Right);

        Assert.Equal(1, handler.Presses);
        // The handler receives the arg of the binding, 2, and not the toggle's own on or off
        // value.
        Assert.Equal([2], handler.Values);
        Assert.True(_engine.Runtime.Find("/Canvas/Third")!.GetComponent<UIToggle>()!.IsOn);
    }
}
