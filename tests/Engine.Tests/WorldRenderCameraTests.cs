/*
 * Pins down how WorldCamera turns world points into canvas positions and depths. The tests build
 * cameras directly, without a runtime or scene, and compare projected points with values worked
 * out from the field of view, the orthographic size or the planes. The canvas has its origin in
 * the middle of the picture and measures 256 by 384, so its edges lie at ±128 and ±192.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class WorldRenderCameraTests
{
    // The play camera as the game places it: 29.5 units before the plane z = 0, at height 10, 60° high.
    private static readonly WorldCamera Play = new(new Vector3(0, 10, -29.5f), Quaternion.Identity, 60f, 0.3f, 1000f, 256f / 384f, Color.Black);
    /// <summary>
    /// Half the picture's height in world units at z = 0: distance 29.5 times the tangent of half
    /// the 60° field of view, about 17.03.
    /// </summary>
    private static readonly float HalfHeight = 29.5f * MathF.Tan(MathF.PI / 6f);

    [Theory]
    // x and y in halves of the picture at the plane z = 0 (1 is its right or top edge), world z → canvas x, y
    [InlineData(0f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 500f, 0f, 0f)]
    [InlineData(1f, 1f, 0f, 128f, 192f)]
    [InlineData(-1f, -1f, 0f, -128f, -192f)]
    // Twice as far, half as far from the centre.
    [InlineData(1f, 1f, 29.5f, 64f, 96f)]
    public void World_points_land_in_the_picture_in_perspective_with_x_right_and_y_up(float x, float y, float z, float canvasX, float canvasY)
    {
        // Half the width is half the height times the aspect 256/384, and y is offset by the
        // camera's height of 10, so x = y = 1 is exactly the top right corner at z = 0.
        var point = new Vector3(x * HalfHeight * 256f / 384f, 10f + y * HalfHeight, z);

        var canvas = Play.WorldToCanvas(point)!.Value;

        Assert.Equal(canvasX, canvas.X, 2);
        Assert.Equal(canvasY, canvas.Y, 2);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(200f)]
    public void An_orthographic_camera_shows_its_size_at_every_depth(float z)
    {
        // The size is half the visible height: y 22 is 12 above the camera and lands on the top
        // edge, 192. Half the width is 12 · 256/384 = 8, so x -8 lands on the left edge, -128,
        // whatever z is.
        var camera = new WorldCamera(new Vector3(0, 10, -29.5f), Quaternion.Identity, 60f, 0.3f, 1000f, 256f / 384f, Color.Black, orthographicSize: 12f);

        var canvas = camera.WorldToCanvas(new Vector3(-8, 22, z))!.Value;

        Assert.Equal(-128f, canvas.X, 2);
        Assert.Equal(192f, canvas.Y, 2);
    }

    [Fact]
    public void Points_behind_the_camera_are_not_in_the_picture() =>
        Assert.Null(Play.WorldToCanvas(new Vector3(0, 10, -40)));

    [Fact]
    public void Depth_runs_along_the_view_direction_and_near_and_far_planes_bound_the_depth_range()
    {
        // The point lies off the axis on purpose: after the division by W its depth must depend on
        // the distance along the view alone, giving -1 on the near plane and 1 on the far one.
        var clipNear = Vector4.Transform(new Vector4(3, 12, -29.5f + 0.3f, 1), Play.ViewProjection);
        var clipFar = Vector4.Transform(new Vector4(0, 10, -29.5f + 1000f, 1), Play.ViewProjection);

        Assert.Equal(-1f, clipNear.Z / clipNear.W, 3);
        Assert.Equal(1f, clipFar.Z / clipFar.W, 3);
        Assert.Equal(Play.DepthOf(new Vector3(0, 10, 0)), Play.DepthOf(new Vector3(8, -3, 0)));
    }

    [Fact]
    public void A_turned_camera_looks_along_its_turned_z()
    {
        var camera = new WorldCamera(Vector3.Zero, EulerMath.FromEulerDegrees(new Vector3(0, 90, 0)), 60f, 0.3f, 1000f, 256f / 384f, Color.Black);

        Assert.True(camera.WorldToCanvas(new Vector3(10, 0, 0))!.Value.Length() < 1e-3f, "+x is straight ahead");
        Assert.True(camera.WorldToCanvas(new Vector3(10, 0, -1))!.Value.X > 0f, "-z is to the right when looking along +x");
        // The 3 units sideways must not count; a straight-line distance would give about 10.44.
        Assert.Equal(10f, camera.DepthOf(new Vector3(10, 0, 3)), 4);
    }
}
