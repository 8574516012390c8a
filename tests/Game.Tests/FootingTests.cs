using System.Numerics;
using Engine;

namespace Game.Tests;

/// <summary>Where she comes to rest decides whether she may launch again.</summary>
public sealed class FootingTests : IDisposable
{
    private readonly PlayScene _play = new();

    public void Dispose() => _play.Dispose();

    /// <summary>A ledge high above the stage, with her dropped so that <paramref name="overlap"/> of her width is over it.</summary>
    private void DropOntoLedgeEdge(float overlap)
    {
        var ledge = GameObject.Create("Ledge", scene: _play.Runtime.Scenes.ActiveScene);
        ledge.Transform.Position = new Vector3(0f, 60f, 0f);
        ledge.AddComponent<BoxCollider2D>().Size = new Vector2(4f, 0.5f);
        var player = _play.Player;
        // Both launches spent in the air, as after a climb that ends on an edge.
        player.Move(new Vector2(0, 10));
        player.Move(new Vector2(0, 10));
        var x = 2f + 0.4f - overlap;
        player.Transform.Position = new Vector3(x, 60.25f + 0.8f + 0.05f, 0f);
        player.GetComponent<Rigidbody2D>()!.Position = new Vector2(x, 60.25f + 0.8f + 0.05f);
        player.GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
    }

    [Theory]
    [InlineData(0.4f)]
    // Past the corner by a hair: the shapes' thin contact skins still hold her there, out of her foot's reach.
    [InlineData(-0.012f)]
    public void Coming_to_rest_on_a_ledge_gives_her_launches_back_even_on_its_very_corner(float overlap)
    {
        DropOntoLedgeEdge(overlap);
        _play.Frames(60);

        var body = _play.Player.GetComponent<Rigidbody2D>()!;
        Assert.True(body.Position.Y > 60f, $"she should rest on the ledge, not fall past it (at {body.Position})");
        Assert.True(_play.Player.IsManipultable);
        Assert.Equal(0, _play.Player.jumpCounter);
    }

    [Fact]
    public void Launching_off_a_corner_she_rested_on_leaves_the_ground()
    {
        DropOntoLedgeEdge(-0.012f);
        _play.Frames(60);
        _play.Player.Move(new Vector2(0, 300));
        _play.Frames(10);

        Assert.False(_play.Player.isGround);
        Assert.Equal(1, _play.Player.jumpCounter);
    }
}
