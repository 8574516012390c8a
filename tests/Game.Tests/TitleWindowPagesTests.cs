/*
 * Drives the title scene as a player would and checks what its information pages show. Both tests
 * boot through the shared screen helper, wait on a condition, then read components by scene path,
 * so the paths used here must match the scene. The how-to test opens its window before comparing
 * canvas boxes, while the story test compares the page's words with the game's opening text.
 */
using System.Text.RegularExpressions;
using Engine;
using Game.TitleScene;

namespace Game.Tests;

/// <summary>The title's information pages as the player opens them: the how-to pictures and the story.</summary>
public sealed class TitleWindowPagesTests : IDisposable
{
    private const string Pages = "Canvas/OverlayMenu/Window/";
    private readonly TitleScreen _screen = new();

    public void Dispose() => _screen.Dispose();

    /// <summary>
    /// Takes the translation of the canvas matrix as the centre, with Y growing upward: centre (10,
    /// 20) and size 100 by 40 give left -40, right 60, top 40, bottom 0. Scale and rotation are not
    /// applied.
    /// </summary>
    private static (float Left, float Right, float Top, float Bottom) Bounds(UIRect r) =>
        (r.CanvasMatrix.M31 - r.Size.X / 2f, r.CanvasMatrix.M31 + r.Size.X / 2f, r.CanvasMatrix.M32 + r.Size.Y / 2f, r.CanvasMatrix.M32 - r.Size.Y / 2f);

    /// <summary>
    /// Strict comparisons on both axes, so boxes that only share an edge do not overlap.
    /// </summary>
    private static bool Overlap(UIRect a, UIRect b)
    {
        var (p, q) = (Bounds(a), Bounds(b));
        return p.Left < q.Right && q.Left < p.Right && p.Bottom < q.Top && q.Bottom < p.Top;
    }

    [Theory]
    [InlineData("Drag", "howto_drag")]
    [InlineData("Preview", "howto_preview")]
    [InlineData("AirJump", "howto_airjump")]
    public void The_how_to_page_shows_each_step_as_a_built_picture_with_its_text_beside_it(string step, string picture)
    {
        _screen.Boot();
        _screen.UntilMenu();
        _screen.Tap(new System.Numerics.Vector2(-60, -53));
        _screen.Until(() => _screen.Title.status == TitleSceneController.Status.SUB, "the how-to window");

        var image = _screen.Part<UIImage>(Pages + "Howto/Picture" + step);
        Assert.Equal($"ui/{picture}.png", image.Texture);
        Assert.True(File.Exists(Path.Combine(GameTestEngine.GameContentRoot, "ui", picture + ".png")));
        Assert.Equal(1f, image.Rect.EffectiveAlpha);
        var window = Bounds(_screen.Part<UIRect>(Pages.TrimEnd('/')));
        var shown = Bounds(image.Rect);
        Assert.True(shown.Left > window.Left && shown.Right < window.Right && shown.Top < window.Top && shown.Bottom > window.Bottom);
        foreach (var part in new[] { "Heading", "Text" })
        {
            var text = _screen.Part<UIText>(Pages + "Howto/" + part + step);
            Assert.NotEmpty(text.Text);
            Assert.False(Overlap(text.Rect, image.Rect), $"{part}{step} lies on the picture");
        }
    }

    [Fact]
    public void The_titles_story_names_the_tower_and_the_bell_of_the_games_opening()
    {
        var opening = File.ReadAllText(Path.Combine(GameTestEngine.GameContentRoot, "Event", "Begin.txt"));
        // Value is empty when nothing matches; the asserts below catch that, because Contains
        // would accept an empty string in any story.
        var tower = Regex.Match(opening, @"(\p{IsCJKUnifiedIdeographs}+の塔)").Value;
        var bell = Regex.Match(opening, @"(\p{IsCJKUnifiedIdeographs}+の鐘)").Value;
        Assert.NotEmpty(tower);
        Assert.NotEmpty(bell);

        _screen.Boot();
        // Waits only until the object exists, active or not, since its text can be read without
        // opening the page.
        _screen.Until(() => _screen.Engine.Runtime.Find(Pages + "Story/Body", includeInactive: true) != null, "the title scene");
        var story = _screen.Part<UIText>(Pages + "Story/Body").Text;

        Assert.Contains(tower, story);
        Assert.Contains(bell, story);
        Assert.Contains("エミリア", story);
    }
}
