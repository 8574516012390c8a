using System.Numerics;
using Engine;
using Game.MainScene;

namespace Game.Tests;

/// <summary>
/// The preview's landing marker: it stands where the previewed flight first meets a solid surface, which is where the
/// heroine's real flight first touches one, and it stays on screen at the view's edge when that place is outside it.
/// </summary>
public sealed class PreviewMarkerTests
{
    /// <summary>Notes the middle of the contact points of every solid contact that begins, in order.</summary>
    private sealed class ContactProbe : Component, ICollisionHandler2D
    {
        public readonly List<Vector2> Entered = new();

        public void OnCollisionEnter2D(Collision2D collision) =>
            Entered.Add(collision.Contacts.Aggregate(Vector2.Zero, (sum, c) => sum + c.Point) / collision.Contacts.Count);
    }

    [Theory]
    [InlineData(-12f, -10f, false)]  // a hop along the floor she leaves from
    [InlineData(-45f, -25f, false)]  // sideways against the right wall
    [InlineData(70f, -15f, false)]   // hard into the left wall
    [InlineData(0f, -60f, true)]     // straight up, against a platform above the view
    public void The_marker_stands_where_the_flight_first_meets_a_surface_and_at_the_views_edge_when_that_is_outside(float dragX, float dragY, bool atEdge)
    {
        using var play = new PlayScene();
        var start = new Vector2(0, -20);
        play.Engine.Pointer.Hold(play.Window(start)).Hold(play.Window(start + new Vector2(dragX, dragY)), frames: 10);
        play.Frames(11);
        var controller = play.Controller;
        Assert.True(controller.PreviewComplete);
        var landing = Assert.NotNull(controller.trailController!.Landing);

        var marker = play.Runtime.Find("Canvas/MainScene/LandingMarker")!.GetComponent<LandingMarker>()!;
        var camera = WorldCamera.From(play.Runtime.Find("MainCamera")!.GetComponent<Camera>()!);
        var onCanvas = camera.WorldToCanvas(new Vector3(landing, 0f))!.Value;
        var shown = Assert.NotNull(marker.Shown);
        Assert.Equal(atEdge, shown.AtEdge);
        Assert.InRange(Vector2.Distance(atEdge ? LandingMarker.Clamp(onCanvas) : onCanvas, shown.At), 0f, 1e-3f);
        Assert.InRange(Vector2.Distance(shown.At, new Vector2(marker.Transform.LocalPosition.X, marker.Transform.LocalPosition.Y)), 0f, 1e-3f);
        var image = marker.GetComponent<UIImage>()!;
        Assert.True(image.Enabled);
        Assert.Equal(atEdge ? marker.arrow : marker.ring, image.Texture);
        if (atEdge)
        {
            // On the edge nearest the landing point, the arrow turned toward it.
            Assert.True(MathF.Abs(shown.At.X) >= Display.DesignWidth / 2f - LandingMarker.EdgeMargin - 1e-3f
                || shown.At.Y <= LandingMarker.EdgeMargin - Display.DesignHeight / 2f + 1e-3f
                || shown.At.Y >= Display.DesignHeight / 2f - LandingMarker.TopMargin - 1e-3f);
            var up = Vector2.Transform(Vector2.UnitY, Matrix3x2.CreateRotation(marker.Transform.LocalEulerAngles.Z * MathF.PI / 180f));
            Assert.True(Vector2.Dot(up, Vector2.Normalize(onCanvas - shown.At)) > 0.999f);
        }

        // Her real flight first touches a surface there.
        var from = play.Player.GetPosition();
        var probe = play.Player.GameObject.AddComponent<ContactProbe>();
        play.Engine.Pointer.Release();
        for (var i = 0; i < 200 && probe.Entered.Count == 0; i++) play.Frames(1);
        Assert.NotEmpty(probe.Entered);
        Assert.InRange(Vector2.Distance(landing, probe.Entered[0]), 0f, 0.1f);
        // Not the floor under her feet at the launch.
        Assert.True(Vector2.Distance(landing, new Vector2(from.X, from.Y)) > 2f, $"landing {landing} beside the launch at {from}");
        Assert.Null(marker.Shown);
        Assert.False(image.Enabled);
    }

    /// <summary>The lowest edge of a UI rectangle, in the canvas space its matrix maps to.</summary>
    private static float Bottom(UIRect rect) =>
        new[] { new Vector2(-0.5f, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(-0.5f, 0.5f), new Vector2(0.5f, 0.5f) }.Min(c => Vector2.Transform(c, rect.CanvasMatrix).Y);

    private static float Top(UIRect rect) =>
        new[] { new Vector2(-0.5f, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(-0.5f, 0.5f), new Vector2(0.5f, 0.5f) }.Max(c => Vector2.Transform(c, rect.CanvasMatrix).Y);

    [Theory]
    [InlineData(0f, 100f, false)]    // well below the bar: the ring where she lands
    [InlineData(-60f, 149f, false)]  // just below it
    [InlineData(0f, 152f, true)]     // the ring would reach under the bar
    [InlineData(40f, 175f, true)]    // under the bar
    [InlineData(-110f, 186f, true)]  // under the settings button
    [InlineData(105f, 180f, true)]   // under the pause button
    [InlineData(0f, 300f, true)]     // above the view
    public void The_marker_is_never_hidden_under_the_hud_bar_or_the_buttons_at_the_top(float x, float y, bool asArrow)
    {
        using var play = new PlayScene();
        var marker = play.Runtime.Find("Canvas/MainScene/LandingMarker")!.GetComponent<LandingMarker>()!;
        var covers = new[] { "Canvas/MainScene/HudBar", "Canvas/MainScene/HudBarEdge" }
            .Select(path => play.Runtime.Find(path)?.GetComponent<UIRect>())
            .Append(SystemManager.configButton).Append(SystemManager.pauseButton)
            .ToList();
        Assert.All(covers, Assert.NotNull);

        marker.Show(new Vector2(x, y));

        var shown = Assert.NotNull(marker.Shown);
        Assert.Equal(asArrow, shown.AtEdge);
        Assert.Equal(asArrow ? marker.arrow : marker.ring, marker.GetComponent<UIImage>()!.Texture);
        if (!asArrow) Assert.Equal(new Vector2(x, y), shown.At);
        var rect = marker.GetComponent<UIRect>()!;
        foreach (var cover in covers)
            Assert.True(Top(rect) <= Bottom(cover!) + 1e-3f, $"the marker reaches {Top(rect)}, under '{cover!.Name}' from {Bottom(cover)}");
        if (asArrow && y > 0)
        {
            // Turned up toward the landing point above.
            var up = Vector2.Transform(Vector2.UnitY, Matrix3x2.CreateRotation(marker.Transform.LocalEulerAngles.Z * MathF.PI / 180f));
            Assert.True(Vector2.Dot(up, Vector2.Normalize(new Vector2(x, y) - shown.At)) > 0.999f);
        }
    }
}
