/*
 * Checks which renderers enter a WorldFrame, in which order, and which camera it uses. Scenes are
 * assembled from JSON snippets, loaded through HeadlessHost and built into a frame; Names then
 * reads the draw order back from the quads' red channels, since batches are otherwise hard to tell
 * apart. The camera looks along +z from z -29.5, so a larger z is farther away.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class WorldRenderOrderTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private WorldFrame Build()
    {
        var frame = new WorldFrame();
        Assert.True(frame.Build(_host.Runtime));
        return frame;
    }

    /// <summary>Each batch named by the red channel of its first quad, which the scenes here set to a tenth per name.</summary>
    private static List<int> Names(WorldFrame frame, Func<WorldBatch, bool>? which = null) =>
        frame.Blended.Where(which ?? (_ => true)).Select(b => (int)MathF.Round(frame.QuadsOf(b)[0].Bottom.R * 10f)).ToList();

    /// <summary>
    /// Red is the name divided by ten, so names have to stay within 1 to 10 to remain readable.
    /// </summary>
    private static string Sprite(int name, float z, int order = 0, float x = 0f) =>
        $$"""{"name": "S{{name}}", "position": [{{x}}, 0, {{z}}], "components": [{"type": "SpriteRenderer", "Color": [{{name / 10f}}, 0, 0, 1], "SortingOrder": {{order}}}]}""";

    /// <summary>
    /// The camera is placed first in each scene; without one, Build would return false and fail the
    /// test.
    /// </summary>
    private void Scene(params string[] objects) => _host.LoadScene("Stage",
        """{"objects": [{"name": "MainCamera", "position": [0, 10, -29.5], "components": [{"type": "Camera"}]}, """ + string.Join(", ", objects) + "]}");

    [Fact]
    public void Blended_quads_draw_farthest_first_then_by_sorting_order_then_in_scene_order()
    {
        Scene(Sprite(1, 0f), Sprite(2, 5f), Sprite(3, -3f), Sprite(4, 0f, order: -1), Sprite(5, 0f, order: 2, x: 4f), Sprite(6, 0f));

        // S2 is farthest and S3 nearest. The four at z 0 go by order -1, 0, 0, 2, and the tie
        // between S1 and S6 by scene order. S5 stands 4 to the side: sorting by distance from the
        // camera instead of depth would move it ahead of the others at z 0.
        Assert.Equal([2, 4, 1, 6, 5, 3], Names(Build()));
    }

    [Fact]
    public void Lines_translucent_boxes_and_effects_sort_among_sprites_and_opaque_boxes_draw_first()
    {
        // Red 0x4c is 76/255, about 0.298, which Names reads as 3. Speed 0 keeps both particles at
        // the emitter's z.
        _host.WriteEffect("Fx", """{"count": 2, "duration": 0, "lifetime": 1, "speed": 0, "startColor": "#4c0000"}""");
        Scene(
            Sprite(1, 2f),
            """{"name": "Line", "components": [{"type": "LineRenderer", "Positions": [[0, 0, 4], [1, 0, 4]], "Color": [0.2, 0, 0, 1]}]}""",
            """{"name": "Glass", "position": [0, 0, -1], "components": [{"type": "BoxRenderer", "Color": [0.5, 0, 0, 0.5]}]}""",
            """{"name": "Fx", "position": [0, 0, 1], "components": [{"type": "ParticleEmitter", "Effect": "Fx"}]}""",
            """{"name": "Wall", "position": [0, 0, 9], "components": [{"type": "BoxRenderer", "Size": [9, 9, 1]}]}""");
        // The effect needs a frame to emit its particles, and 0.1 seconds is well within their
        // lifetime of 1.
        _host.Frames(1, 0.1f);

        var frame = Build();

        // Back to front: the line (z 4), the sprite (z 2), the effect's two particles (z 1), the glass box (z -1).
        Assert.Equal([2, 1, 3], Names(frame, b => b.Count != 6));
        Assert.Equal([1, 1, 2, 6], frame.Blended.Select(b => b.Count));
        Assert.Equal(6, Assert.Single(frame.Opaque).Count);
    }

    [Fact]
    public void Hidden_inactive_disabled_and_clear_renderers_are_left_out()
    {
        Scene(
            Sprite(1, 0f),
            """{"name": "Hidden", "components": [{"type": "SpriteRenderer", "Visible": false}]}""",
            """{"name": "Off", "active": false, "components": [{"type": "SpriteRenderer"}]}""",
            """{"name": "Clear", "components": [{"type": "SpriteRenderer", "Color": "#ffffff00"}]}""",
            """{"name": "Parent", "active": false, "children": [{"name": "Child", "components": [{"type": "SpriteRenderer"}]}]}""");
        // A second sprite on the visible S1 object, so that only its own Enabled flag can keep it
        // out. If drawn, it would appear as 9.
        var disabled = _host.Runtime.Find("S1")!.AddComponent<SpriteRenderer>();
        disabled.Color = new Color(0.9f, 0, 0);
        disabled.Enabled = false;

        Assert.Equal([1], Names(Build()));
    }

    [Fact]
    public void The_main_camera_is_the_one_named_so_and_no_camera_means_no_world_picture()
    {
        // No scene has been loaded yet, so there is no camera to build from.
        Assert.False(new WorldFrame().Build(_host.Runtime));

        _host.LoadScene("Stage", """
            {"objects": [
              {"name": "Other", "position": [5, 5, 5], "components": [{"type": "Camera"}]},
              {"name": "MainCamera", "position": [0, 10, -29.5], "components": [{"type": "Camera", "FieldOfView": 45, "Background": "#102030"}]}
            ]}
            """);

        // The other camera comes first in the scene, so choosing the first one found would fail
        // here.
        var camera = Build().Camera;
        Assert.Equal((new Vector3(0, 10, -29.5f), 45f, Color.Parse("#102030")), (camera.Position, camera.FieldOfView, camera.Background));
    }
}
