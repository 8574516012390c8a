/*
 * Checks that the main camera's ColorFilter multiplies red, green and blue of sprites, boxes and
 * the background while each keeps its own alpha, by loading one scene and reading the colours of
 * the frame built from it.
 */
namespace Engine.Tests;

public sealed class WorldColorFilterTests : IDisposable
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
        // White times the filter's (1, 128/255, 0) gives the first three channels. Alpha stays the
        // sprite's own 128/255; multiplying in the filter's 0x40 would give about 0.126.
        Assert.Equal(new Color(1, half, 0, half), sprite.Bottom);
        Assert.All(frame.QuadsOf(Assert.Single(frame.Opaque)).ToArray(), q => Assert.Equal((0f, 1f), (q.Top.B, q.Top.A)));
        Assert.Equal(new Color(half, half * half, 0, 1), frame.Camera.Background);
    }
}
