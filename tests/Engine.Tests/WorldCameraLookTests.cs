namespace Engine.Tests;

public sealed class WorldCameraLookTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_play_cameras_colour_filter_tints_every_quad_and_the_background_but_not_their_alpha()
    {
        _host.LoadScene("Stage", """
            {"objects": [
              {"name": "MainCamera", "position": [0, 0, -10], "components": [{"type": "Camera", "Background": "#8080ffff", "ColorFilter": "#ff800040"}]},
              {"name": "Sprite", "components": [{"type": "SpriteRenderer", "Color": "#ffffff80"}]},
              {"name": "Box", "position": [0, 0, 3], "components": [{"type": "BoxRenderer", "Color": "#ffffffff"}]}
            ]}
            """);
        var frame = new WorldFrame();
        Assert.True(frame.Build(_host.Runtime));

        var half = 128 / 255f;
        var sprite = frame.QuadsOf(Assert.Single(frame.Blended))[0];
        Assert.Equal(new Color(1, half, 0, half), sprite.Bottom);
        Assert.All(frame.QuadsOf(Assert.Single(frame.Opaque)).ToArray(), q => Assert.Equal((0f, 1f), (q.Top.B, q.Top.A)));
        Assert.Equal(new Color(half, half * half, 0, 1), frame.Camera.Background);
    }

    [Fact]
    public void Objects_on_hidden_layers_and_everything_below_them_are_not_drawn()
    {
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
        Assert.True(frame.Build(_host.Runtime));
        Assert.Equal([(1f, 0f), (0f, 1f)], frame.Blended.Select(b => (frame.QuadsOf(b)[0].Bottom.R, frame.QuadsOf(b)[0].Bottom.G)).OrderByDescending(c => c.Item1));
    }
}
