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

    /// <summary>
    /// Standing still on the arena floor in the prayer of the last boss (it counts every step she stands), while a
    /// kinematic box that touches her slides off sideways: over her head, or sunk in the floor under half of her.
    /// </summary>
    [Theory]
    [InlineData(0.8f + 0.255f)]
    [InlineData(-0.8f - 0.25f)]
    public void Another_shape_she_touches_sliding_away_leaves_her_standing(float boxDy)
    {
        TestActors.Arena(_play);
        _play.Frames(30);
        var player = _play.Player;
        (player.isPrayArea, player.boss5State, player.bossPrayAvailable) = (true, 1, true);
        player.prayGodRay = GameObject.Create("GodRay", TestActors.AgentRoot(_play));
        var box = GameObject.Create("Box", TestActors.AgentRoot(_play));
        box.SetActive(false);
        box.Layer = 3;
        box.Transform.Position = player.GetPosition() + new Vector3(0, boxDy, 0);
        var body = box.AddComponent<Rigidbody2D>();
        body.BodyType = BodyType2D.Kinematic;
        var shape = box.AddComponent<BoxCollider2D>();
        (shape.Size, shape.Friction) = (new Vector2(1f, 0.5f), 0f);
        box.SetActive(true);
        _play.Frames(25);
        var sound = player.GameObject.GetComponents<SoundSource>()[0];
        var (cue, prayed) = (sound.CueName, player.pray);
        Assert.True(player.isGround);

        body.Velocity = new Vector2(3f, 0f);
        var grounded = 0;
        for (var i = 0; i < 40; i++)
        {
            _play.Frames(1);
            if (player.isGround) grounded++;
        }

        Assert.True(box.Transform.Position.X > player.GetPosition().X + 1f, "the box has slid off her");
        Assert.Equal(40, grounded);
        Assert.Equal(prayed + 40, player.pray);
        Assert.Equal(cue, sound.CueName);
        Assert.True(player.GetComponent<Animator>()!.GetBool("isGround"));
    }
}
