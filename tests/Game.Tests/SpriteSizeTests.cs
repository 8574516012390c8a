using System.Numerics;
using Engine;

namespace Game.Tests;

/// <summary>The heroine and the monsters are drawn larger than their bodies, whose shapes stay as they were.</summary>
public sealed class SpriteSizeTests : IDisposable
{
    private readonly PlayScene _play = new();

    public SpriteSizeTests() => TestActors.Arena(_play);

    public void Dispose() => _play.Dispose();

    [Theory]
    // prefab (null: the heroine of the play scene), atlas, body box, whether it stands on the floor
    [InlineData(null, "heroine", 0.8f, 1.6f, true)]
    [InlineData("Skeleton", "skeleton", 0.8f, 1.6f, true)]
    [InlineData("Skeleton2", "skeleton2", 0.8f, 1.6f, true)]
    [InlineData("Skeleton3", "skeleton3", 0.8f, 1.6f, true)]
    [InlineData("WhiteHead", "whitehead", 1.2f, 1.4f, true)]
    [InlineData("CornRabbit", "cornrabbit", 0.8f, 1.3f, true)]
    [InlineData("Flower", "flower", 1.0f, 1.4f, true)]
    [InlineData("Eagle", "eagle", 1.2f, 0.8f, false)]
    public void The_figure_is_drawn_half_again_larger_than_its_art_while_its_body_keeps_its_shape(
        string? prefab, string atlasName, float bodyW, float bodyH, bool stands)
    {
        var figure = prefab is null
            ? _play.Player.GameObject
            : _play.Controller.AddMonsterFromResources(prefab, new Vector3(12, TestActors.ArenaFloor + 2f, 0))!;
        _play.Frames(40);

        var sprite = figure.GetComponent<SpriteRenderer>()!;
        var atlas = SpriteAtlas.Load(_play.Runtime.Content, atlasName);
        var source = sprite.SourceRect!.Value;
        var quad = sprite.ComputeQuad();
        // At the art's own size a frame covered its pixels over the atlas density; it is now drawn 1.5 times that.
        var artSize = new Vector2(source.Z, source.W) / atlas.PixelsPerUnit;
        Assert.Equal(1.5f, (quad.TopRight.Y - quad.BottomLeft.Y) / artSize.Y, 3);
        Assert.Equal(1.5f, MathF.Abs(quad.TopRight.X - quad.BottomLeft.X) / artSize.X, 3);

        // The body is untouched: its box, no scale on the object, and (standing) it rests on the floor at half its height.
        var box = figure.GetComponents<BoxCollider2D>().Single(b => !b.IsTrigger);
        Assert.Equal((new Vector2(bodyW, bodyH), Vector2.Zero), (box.Size, box.Offset));
        Assert.Equal(Vector3.One, figure.Transform.LocalScale);
        if (stands) Assert.InRange(figure.Transform.Position.Y - (TestActors.ArenaFloor + bodyH / 2), -0.05f, 0.05f);
    }
}
