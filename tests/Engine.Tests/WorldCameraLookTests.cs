/*
 * Checks how a scene's camera shapes the WorldFrame built from it, without drawing anything. A
 * test loads a scene into a HeadlessHost, calls Build on a frame and reads back its picture
 * settings, camera and blended quads. One test needs no scene: it binds PictureSettings from JSON
 * and asks whether they are neutral, meaning that they leave the picture unchanged.
 */
namespace Engine.Tests;

public sealed class WorldCameraLookTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_play_cameras_picture_settings_reach_the_frame_and_leave_the_quads_and_background_to_the_picture_pass()
    {
        // The half-transparent sprite is the one entry expected among the blended items; the
        // opaque box must not be listed there. The camera's filter, saturation and contrast are
        // all set, so grading applied too early would show in the colours below.
        _host.LoadScene("Stage", """
            {"objects": [
              {"name": "MainCamera", "position": [0, 0, -10], "components": [{"type": "Camera", "Background": "#8080ffff",
                "Picture": {"ColorFilter": "#ff800040", "Saturation": 0.5, "Contrast": 1.2, "RadialBlurCenter": [10, -20], "RadialBlurPower": 20}}]},
              {"name": "Sprite", "components": [{"type": "SpriteRenderer", "Color": "#ffffff80"}]},
              {"name": "Box", "position": [0, 0, 3], "components": [{"type": "BoxRenderer", "Color": "#ffffffff"}]}
            ]}
            """);
        var frame = new WorldFrame();
        Assert.True(frame.Build(_host.Runtime));

        // The hex value 80 is 128 of 255, about 0.502, so comparing with 0.5 would fail.
        var half = 128 / 255f;
        var p = frame.Picture;
        Assert.Equal((Color.Parse("#ff800040"), 0.5f, 1.2f, new System.Numerics.Vector2(10, -20), 20f), (p.ColorFilter, p.Saturation, p.Contrast, p.RadialBlurCenter, p.RadialBlurPower));
        Assert.False(p.IsNeutral);
        // Grading the finished picture once, instead of every vertex, also grades what blending mixed.
        Assert.Equal(new Color(1, 1, 1, half), frame.QuadsOf(Assert.Single(frame.Blended))[0].Bottom);
        // The background keeps the colour written in the scene, #8080ff, although the orange
        // filter is set.
        Assert.Equal(new Color(half, half, 1, 1), frame.Camera.Background);
    }

    [Theory]
    [InlineData("{}", true)]
    // The filter's alpha does not count: the picture is opaque.
    [InlineData("""{"ColorFilter": "#ffffff00"}""", true)]
    [InlineData("""{"ColorFilter": "#fffff0ff"}""", false)]
    [InlineData("""{"Saturation": 0.9}""", false)]
    [InlineData("""{"Contrast": 1.1}""", false)]
    [InlineData("""{"RadialBlurPower": 0.5}""", false)]
    // A blur centre without strength blurs nothing.
    [InlineData("""{"RadialBlurCenter": [30, 40]}""", true)]
    public void Only_settings_that_change_the_picture_ask_for_the_picture_pass(string settings, bool neutral)
    {
        // Fields missing from the JSON keep their defaults, so each case tests a single setting,
        // and the empty object shows that the defaults are neutral.
        var picture = (PictureSettings)FieldBinder.Convert(System.Text.Json.JsonDocument.Parse(settings).RootElement, typeof(PictureSettings), _ => null)!;
        Assert.Equal(neutral, picture.IsNeutral);
    }

    [Fact]
    public void Objects_on_hidden_layers_and_everything_below_them_are_not_drawn()
    {
        // Layer 11 is hidden. Kept is on it itself, Shown is on layer 12 but below Kept, and
        // Stowed is on layer 11 below a parent that is not hidden, so none of the three sprites
        // may be drawn.
        _host.LoadScene("Stage", """
            {"objects": [
              {"name": "MainCamera", "position": [0, 0, -10], "components": [{"type": "Camera", "HiddenLayers": [11]}]},
              {"name": "Kept", "layer": 11, "components": [{"type": "SpriteRenderer", "Color": "#ff0000ff"}],
               "children": [{"name": "Shown", "layer": 12, "components": [{"type": "SpriteRenderer", "Color": "#00ff00ff"}]}]},
              {"name": "Other", "layer": 12, "children": [{"name": "Stowed", "layer": 11, "components": [{"type": "SpriteRenderer", "Color": "#0000ffff"}]}]}
            ]}
            """);
        var frame = new WorldFrame();

        Assert.True(frame.Build(_host.Runtime));
        Assert.Empty(frame.Blended);

        // Moved to a shown layer, the object and its children on shown layers appear.
        _host.Runtime.Find("/Kept")!.Layer = 12;
        // The same frame is built again, and the result must reflect the scene as it is now.
        Assert.True(frame.Build(_host.Runtime));
        // Sorting by red makes the check independent of draw order. Kept gives (1, 0) and Shown
        // (0, 1); Stowed, still hidden, would add a third entry of (0, 0).
        Assert.Equal([(1f, 0f), (0f, 1f)], frame.Blended.Select(b => (frame.QuadsOf(b)[0].Bottom.R, frame.QuadsOf(b)[0].Bottom.G)).OrderByDescending(c => c.Item1));
    }
}
