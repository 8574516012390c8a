/*
 * Checks the shapes and colours that sprites, boxes and lines turn into before they are drawn.
 * Most tests put one renderer on an object of a HeadlessHost, set its properties and read the
 * computed quads directly; the rim test goes through WorldFrame, because there the order of quads
 * within a batch matters. Expected corners are worked out by hand from size, pivot, scale and
 * turn.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class WorldRenderGeometryTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each call adds a new root object to the active scene, so a test that loads a scene has to do
    /// that before it creates its renderers.
    /// </summary>
    private SpriteRenderer Sprite(Vector3 position = default) => _host.Object("Sprite", position).AddComponent<SpriteRenderer>();

    /// <summary>
    /// Compares by distance, since rotation and scaling leave small float errors that exact
    /// equality would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Theory]
    // size w, h; pivot x, y; flip; scale x, y; turn (degrees about z) → bottom-left and top-right corners, left and right u
    [InlineData(2f, 4f, 0.5f, 0.5f, false, 1f, 1f, 0f, -1f, -2f, 1f, 2f, 0f, 1f)]
    [InlineData(2f, 4f, 0.5f, 0f, false, 1f, 1f, 0f, -1f, 0f, 1f, 4f, 0f, 1f)]
    [InlineData(2f, 4f, 0f, 0f, false, 1f, 1f, 0f, 0f, 0f, 2f, 4f, 0f, 1f)]
    // Flipping mirrors about the pivot: the picture's right edge comes to the left.
    [InlineData(2f, 4f, 0.25f, 0f, true, 1f, 1f, 0f, -1.5f, 0f, 0.5f, 4f, 1f, 0f)]
    [InlineData(2f, 4f, 0.5f, 0.5f, false, 3f, 0.5f, 0f, -3f, -1f, 3f, 1f, 0f, 1f)]
    // A quarter turn counter-clockwise takes the bottom-left corner to the bottom-right.
    [InlineData(2f, 4f, 0.5f, 0.5f, false, 1f, 1f, 90f, 2f, -1f, -2f, 1f, 0f, 1f)]
    public void Sprite_corners_follow_size_pivot_flip_scale_and_turn(
        float w, float h, float px, float py, bool flip, float sx, float sy, float turn,
        float blX, float blY, float trX, float trY, float uLeft, float uRight)
    {
        // Position, depth included, is away from the origin so that a quad computed in local space
        // would fail. For the flipped case, width 2 and pivot 0.25 span -0.5 to 1.5 unflipped;
        // mirroring about the pivot gives -1.5 to 0.5 with u running from 1 to 0.
        var sprite = Sprite(new Vector3(10, 20, 5));
        sprite.Size = new Vector2(w, h);
        sprite.Pivot = new Vector2(px, py);
        sprite.FlipX = flip;
        sprite.Transform.LocalScale = new Vector3(sx, sy, 1);
        // For the quarter turn the corner (-1, -2) goes to (2, -1), by (x, y) → (-y, x).
        sprite.Transform.LocalEulerAngles = new Vector3(0, 0, turn);

        var q = sprite.ComputeQuad();

        Near(new Vector3(10 + blX, 20 + blY, 5), q.BottomLeft);
        Near(new Vector3(10 + trX, 20 + trY, 5), q.TopRight);
        Assert.Equal((uLeft, 0f, uRight, 1f), (q.Uv.X, q.Uv.Y, q.Uv.Z, q.Uv.W));
    }

    [Theory]
    // Without a size: the texture (or the source rectangle) at 16 pixels per unit; source rectangles pick texture coordinates.
    [InlineData(null, 4f, 3f, 0f, 0f, 1f, 1f)]
    [InlineData("16,8,16,24", 1f, 1.5f, 0.25f, 1f / 6f, 0.5f, 2f / 3f)]
    public void Sprite_size_and_texture_coordinates_come_from_the_texture(string? source, float w, float h, float u0, float v0, float u1, float v1)
    {
        // 64 × 48 pixels at 16 per unit make 4 × 3 units. The rectangle 16,8,16,24 is x, y, width,
        // height: 1 × 1.5 units, u from 16/64 to 32/64 and v from 8/48 to 32/48.
        _host.WritePngHeader("art/heroine/stand_0.png", 64, 48);
        var sprite = Sprite();
        sprite.Texture = "art/heroine/stand_0.png";
        if (source != null)
        {
            var n = source.Split(',').Select(float.Parse).ToArray();
            sprite.SourceRect = new Vector4(n[0], n[1], n[2], n[3]);
        }

        var q = sprite.ComputeQuad();

        Assert.Equal(new Vector2(w, h), sprite.ResolvedSize);
        Near(new Vector3(-w / 2, -h / 2, 0), q.BottomLeft);
        Assert.Equal(new Vector4(u0, v0, u1, v1), q.Uv);
    }

    [Fact]
    public void A_sprite_with_a_missing_texture_is_one_unit_and_warns_once()
    {
        var sprite = Sprite();
        sprite.Texture = "art/missing.png";

        // The size is read twice so that a warning given on each read would show up as a second
        // entry.
        Assert.Equal(Vector2.One, sprite.ResolvedSize);
        Assert.Equal(Vector2.One, sprite.ResolvedSize);
        Assert.Single(_host.Warnings, w => w.Contains("art/missing.png"));
    }

    [Fact]
    public void Box_faces_enclose_the_box_and_the_front_face_stands_upright_toward_the_camera()
    {
        var box = _host.Object("Box", new Vector3(0, 1, 0)).AddComponent<BoxRenderer>();
        box.Size = new Vector3(2, 4, 6);
        box.Color = new Color(0.5f, 0.5f, 0.5f);

        var faces = box.ComputeFaces();

        // Six faces give 24 corners, and exactly 8 distinct ones remain only if neighbouring faces
        // share bit-identical positions, because Distinct compares without tolerance.
        var corners = faces.SelectMany(f => new[] { f.BottomLeft, f.BottomRight, f.TopRight, f.TopLeft }).ToList();
        Assert.Equal(8, corners.Distinct().Count());
        Assert.All(corners, c => Assert.Equal((1f, 2f, 3f), (MathF.Abs(c.X), MathF.Abs(c.Y - 1f), MathF.Abs(c.Z))));
        // Adding two opposite corners singles out a face: both lie at z -3 on the front, giving
        // -6, while the sides give 0 and the back 6.
        var front = faces.Single(f => f.TopRight.Z + f.BottomLeft.Z < -5.9f);
        Assert.Equal((new Vector3(-1, -1, -3), new Vector3(1, 3, -3)), (front.BottomLeft, front.TopRight));
        // Lit from above: the top is the brightest face, and every face keeps some light.
        var top = faces.Single(f => f.TopRight.Y + f.BottomLeft.Y > 5.9f);
        Assert.All(faces, f => Assert.InRange(f.Bottom.R, 0.3f, top.Bottom.R));
    }

    [Fact]
    public void A_line_ribbon_is_as_wide_as_set_across_the_view_and_shades_along_its_length()
    {
        var line = _host.Object("Aim").AddComponent<LineRenderer>();
        // Points two and three coincide, a segment of no length that has no direction to build a
        // width from.
        line.Positions = [new Vector3(0, 0, 0), new Vector3(2, 0, 0), new Vector3(2, 0, 0), new Vector3(4, 0, 0)];
        line.Width = 0.5f;
        line.Color = new Color(1, 1, 1, 1);
        line.EndColor = new Color(1, 1, 1, 0);

        // The argument is the eye position. The width runs across both the line and the direction
        // to the eye, so a line along x seen from the front widens in y and stays at z 0.
        var quads = line.ComputeRibbon(new Vector3(1, 0, -10));

        // The repeated point adds no segment.
        Assert.Equal(2, quads.Count);
        foreach (var q in quads)
        {
            Assert.Equal(0.5f, Vector3.Distance(q.BottomLeft, q.BottomRight), 4);
            Assert.Equal(0f, q.BottomLeft.Z, 4);
        }
        // Bottom is a segment's start and top its end. Alpha follows the length covered, not the
        // point index: 2 of 4 units gives 0.5 at the joint, where counting points would give 2/3
        // or 1/3.
        Assert.Equal([1f, 0.5f, 0.5f, 0f], quads.SelectMany(q => new[] { q.Bottom.A, q.Top.A }));
    }

    [Fact]
    public void A_lines_rim_draws_under_it_wider_and_longer_and_fades_with_it()
    {
        // WorldFrame.Build needs a camera, so a scene holding one is loaded first and the line is
        // then added to it.
        _host.LoadScene("Stage", """{"objects": [{"name": "MainCamera", "position": [0, 0, -10], "components": [{"type": "Camera"}]}]}""");
        var line = _host.Object("Aim").AddComponent<LineRenderer>();
        line.Positions = [new Vector3(0, 0, 0), new Vector3(4, 0, 0)];
        line.Width = 0.2f;
        line.Color = new Color(1, 1, 1, 1);
        line.EndColor = new Color(1, 1, 1, 0.5f);
        line.OutlineColor = new Color(0.1f, 0, 0.1f, 0.8f);
        line.OutlineWidth = 0.1f;

        var frame = new WorldFrame();
        Assert.True(frame.Build(_host.Runtime));
        var quads = frame.QuadsOf(Assert.Single(frame.Blended)).ToArray();

        Assert.Equal(2, quads.Length);
        // Both quads share one batch, and the rim must come first so that the line is painted over
        // it.
        var (rim, light) = (quads[0], quads[1]);
        // The outline adds 0.1 on both sides, 0.2 + 2 · 0.1 = 0.4, and also reaches 0.1 past both
        // ends, hence -0.1 and 4.1 below.
        Assert.Equal(0.4f, Vector3.Distance(rim.BottomLeft, rim.BottomRight), 4);
        Assert.Equal(0.2f, Vector3.Distance(light.BottomLeft, light.BottomRight), 4);
        Assert.Equal(-0.1f, (rim.BottomLeft.X + rim.BottomRight.X) / 2f, 4);
        Assert.Equal(4.1f, (rim.TopLeft.X + rim.TopRight.X) / 2f, 4);
        // The rim's alpha is multiplied by the line's at the same end: 0.8 · 1 and 0.8 · 0.5.
        Assert.Equal([0.8f, 0.4f], new[] { rim.Bottom.A, rim.Top.A });
        Assert.Equal(new Color(1, 1, 1, 1), light.Bottom);
    }

    [Fact]
    public void Setting_the_point_count_keeps_the_first_points_and_repeats_the_last()
    {
        var line = _host.Object("Aim").AddComponent<LineRenderer>();
        line.PositionCount = 2;
        line.SetPosition(1, new Vector3(1, 2, 3));

        // Growing from 2 to 4 fills the new places with the last point, so the line keeps its
        // shape until they are set; shrinking drops points from the end.
        line.PositionCount = 4;
        Assert.Equal([Vector3.Zero, new Vector3(1, 2, 3), new Vector3(1, 2, 3), new Vector3(1, 2, 3)], line.Positions);
        line.PositionCount = 1;
        Assert.Equal([Vector3.Zero], line.Positions);
    }
}
