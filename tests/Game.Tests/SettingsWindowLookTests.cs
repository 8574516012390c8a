/*
 * Measures how the settings window looks once it is open: text contrast, slider knobs and the
 * distance to the frame. The constructor boots the system scene, hands control to the launcher and
 * opens the window, so each test starts with it on screen. Tests then work it with simulated
 * pointer presses, let some frames pass and read colours, values and positions from the
 * components. The colour helpers build on each other: Behind mixes with Over, and Contrast
 * compares two Luminance values.
 */
using System.Numerics;
using Engine;

namespace Game.Tests;

/// <summary>How the shipped settings window reads: the chosen option against its highlight, the sliders' knobs and values, room to the frame.</summary>
public sealed class SettingsWindowLookTests : IDisposable
{
    private const string Rows = "ConfigWindow/Config/ScrollView/Content/";
    /// <summary>The window picture's frame band; nothing of the rows belongs on it.</summary>
    private const float FrameBand = 10f;
    private readonly GameTestEngine _engine = new();

    /// <summary>
    /// The order matters: the scene needs its frames to start before its parts are used, and the
    /// controller is changed before the window opens. The 70 frames, a little over a second, let
    /// the opening movement finish before anything is tapped.
    /// </summary>
    public SettingsWindowLookTests()
    {
        _engine.Runtime.Scenes.Load(GameScenes.System, additive: false);
        _engine.Frames(60, 1f / 60f);
        // Outside play, as on the title, every row takes a choice.
        SystemManager.ChangeController(Part<BaseSceneController>("/Launcher"), SceneTransition.NO_OPERATION);
        Tap(SystemManager.configButton!);
        _engine.Frames(70, 1f / 60f);
    }

    public void Dispose() => _engine.Dispose();

    private T Part<T>(string path) where T : Component => _engine.Runtime.Find(path, includeInactive: true)!.GetComponent<T>()!;
    private Vector2 Window(Vector2 canvas) => _engine.Runtime.Display.CanvasToWindow(canvas);
    /// <summary>
    /// Takes the shift stored in the canvas matrix as the centre, which holds for a rect whose
    /// origin lies in its middle.
    /// </summary>
    private static Vector2 Centre(UIRect r) => new(r.CanvasMatrix.M31, r.CanvasMatrix.M32);

    private void Tap(UIRect target)
    {
        _engine.Pointer.Hold(Window(Centre(target)), 2).Release();
        _engine.Frames(3, 1f / 60f);
    }

    /// <summary>
    /// The relative luminance of the web accessibility guidelines: each channel is made linear,
    /// then weighted by how bright it looks. Black gives 0 and white 1.
    /// </summary>
    private static double Luminance(Color c)
    {
        static double Channel(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
    }

    /// <summary>
    /// Runs from 1 for equal colours to 21 for black on white. The lighter one always goes on top
    /// of the fraction, so the order of the arguments doesn't matter.
    /// </summary>
    private static double Contrast(Color a, Color b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>
    /// Mixes each channel in a straight line: alpha 0 leaves the lower colour, 1 gives the upper,
    /// and 0.5 between 0.2 and 1 gives 0.6.
    /// </summary>
    private static Color Over(Color top, float alpha, Color under) => new(
        under.R + (top.R - under.R) * alpha, under.G + (top.G - under.G) * alpha, under.B + (top.B - under.B) * alpha);

    /// <summary>What the toggle's label is drawn on: its own plate with the checkmark (as far as it shows) laid over.</summary>
    private static Color Behind(UIToggle toggle)
    {
        var plate = toggle.GetComponent<UIImage>()!.Color;
        return toggle.Checkmark is UIImage mark ? Over(mark.Color, mark.Alpha, plate) : plate;
    }

    [Theory]
    [InlineData("Item0-2", "toggleMode", 3, 2)]
    [InlineData("Item1", "toggleFPS", 2, 0)]
    [InlineData("Item1-2", "toggleFPSView", 2, 1)]
    [InlineData("Item1-3", "toggleEventView", 2, 0)]
    [InlineData("Item3", "toggleReduceFlashes", 2, 1)]
    [InlineData("Item4", "toggleScreenShake", 2, 0)]
    [InlineData("ItemFullscreen", "toggleFullscreen", 2, 0)]
    [InlineData("Item5", "toggleLanguage", 2, 0)]
    [InlineData("Item6", "toggleTextSpeed", 4, 2)]
    public void Chosen_and_other_options_read_at_a_contrast_of_at_least_4_5(string row, string prefix, int count, int choose)
    {
        var choice = Part<UIRect>($"{Rows}{row}/{prefix}{choose}");
        // Wraps the same engine without booting again, as the window is already open. Rows further
        // down must be scrolled into view first, or the tap would miss them.
        new SettingsScreen(_engine).ScrollIntoView(choice);
        Tap(choice);

        for (var i = 0; i < count; i++)
        {
            var toggle = Part<UIToggle>($"{Rows}{row}/{prefix}{i}");
            Assert.Equal(i == choose, toggle.IsOn);
            var label = Part<UIText>($"{Rows}{row}/{prefix}{i}/Label");
            var ratio = Contrast(label.Color, Behind(toggle));
            Assert.True(ratio >= 4.5, $"{prefix}{i} ({(toggle.IsOn ? "chosen" : "not chosen")}): contrast {ratio:0.00}");
        }
        // The highlight itself stands out from the plain options.
        var chosen = Behind(Part<UIToggle>($"{Rows}{row}/{prefix}{choose}"));
        // The neighbour wraps round at the end of the row: with option 2 of 3 chosen, it is option
        // 0.
        var other = Behind(Part<UIToggle>($"{Rows}{row}/{prefix}{(choose + 1) % count}"));
        Assert.True(Contrast(chosen, other) >= 3, $"highlight contrast {Contrast(chosen, other):0.00}");
    }

    [Theory]
    [InlineData("sliderBGM", "Value0", 0.25f)]
    [InlineData("sliderSE", "Value1", 0.6f)]
    [InlineData("sliderVoice", "Value2", 0f)]
    public void A_dragged_slider_shows_its_knob_at_the_value_and_the_stored_percent(string name, string valueText, float to)
    {
        var track = Part<UIRect>(Rows + "Item2/" + name);
        var slider = track.GetComponent<UISlider>()!;
        var value = Part<UIText>(Rows + "Item2/" + valueText);
        // Pins the starting value, so the percent checked later must come from the drag.
        Assert.Equal("90", value.Text);

        var left = Centre(track) - new Vector2(track.Size.X / 2f, 0);
        // The press starts at the middle of the track and moves to the wanted share of its width,
        // counted from the left edge; 0.25 ends a quarter of the way along.
        _engine.Pointer.Hold(Window(Centre(track)), 2).Drag(Window(Centre(track)), Window(left + new Vector2(track.Size.X * to, 0)), 5).Release();
        _engine.Frames(10, 1f / 60f);

        Assert.Equal(to, slider.Value, 1);
        var stored = name switch { "sliderBGM" => Config.Instance!.BGMVol, "sliderSE" => Config.Instance!.SEVol, _ => Config.Instance!.VoiceVol };
        Assert.Equal(stored.ToString(), value.Text);
        Assert.NotNull(slider.Handle);
        // Uses the slider's actual value, not the requested one, so the knob is checked apart from
        // how exactly the drag landed.
        Assert.Equal(left.X + track.Size.X * slider.Value, Centre(slider.Handle!).X, 1);
    }

    [Fact]
    public void Every_row_keeps_clear_of_the_window_frame()
    {
        var window = Part<UIRect>("Canvas/OverlayMenu/ConfigWindow");
        // Only left and right are checked; rows scrolled out above or below don't matter here.
        var (minX, maxX) = (Centre(window).X - window.Size.X / 2f + FrameBand, Centre(window).X + window.Size.X / 2f - FrameBand);
        var rows = _engine.Runtime.Find(Rows.TrimEnd('/'), includeInactive: true)!;
        // Only visible texts and controls count; plain containers may be wider than the frame
        // allows.
        var parts = Descendants(rows).Where(o => o.ActiveInHierarchy && o.GetComponent<UIRect>() is not null
            && (o.GetComponent<UIText>() is not null || o.GetComponent<UISelectable>() is not null)).ToList();
        // Assert.All passes on an empty list, so a wrong path or filter would otherwise go
        // unnoticed.
        Assert.NotEmpty(parts);
        Assert.All(parts, o =>
        {
            var r = o.GetComponent<UIRect>()!;
            var (l, rt) = (Centre(r).X - r.Size.X / 2f, Centre(r).X + r.Size.X / 2f);
            Assert.True(l >= minX && rt <= maxX, $"{o.Name} spans {l:0}..{rt:0}, the frame leaves {minX:0}..{maxX:0}");
        });
    }

    /// <summary>
    /// Walks the tree depth first, each child before its own descendants. The starting object
    /// itself is left out.
    /// </summary>
    private static IEnumerable<GameObject> Descendants(GameObject o) =>
        o.Transform.Children.Select(c => c.GameObject).SelectMany(c => Descendants(c).Prepend(c));
}
