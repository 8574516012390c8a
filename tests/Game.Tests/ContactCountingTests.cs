using System.Numerics;
using Engine;
using Game.MainScene;

namespace Game.Tests;

/// <summary>
/// Her body and her foot are two shapes of one body: an area touching either or both counts once a step, through the
/// contacts the physics world hands out.
/// </summary>
public sealed class ContactCountingTests : IDisposable
{
    private readonly PlayScene _play = new();

    public ContactCountingTests() => TestActors.Arena(_play);

    public void Dispose() => _play.Dispose();

    private PlayerAgent Player => _play.Player;

    [Theory]
    // Her body reaches down to 0.8 below her centre, her foot from 0.74 to 0.9.
    [InlineData(0f, 2f)]      // over both
    [InlineData(-0.75f, 0.2f)] // over both, at her feet
    [InlineData(0.4f, 0.4f)]  // over her body only
    [InlineData(-0.87f, 0.06f)] // under her body, over her foot only
    public void A_damage_area_she_stands_in_is_asked_once_a_step(float dy, float height)
    {
        RecordingAttacker? agent = null;
        TestActors.Area(_play, "DamageArea", Player.GetPosition() + new Vector3(0, dy, 0), new Vector2(2, height), g =>
        {
            agent = g.AddComponent<RecordingAttacker>();
            // No bounce: she stays standing in it.
            agent.Bounce = Vector2.Zero;
            g.AddComponent<MonsterDamage>();
        });

        _play.Frames(10);

        Assert.Equal(10, agent!.HitsTaken);
    }

    [Fact]
    public void Smashing_a_skeleton_from_behind_leaves_her_half_her_speed()
    {
        var skeleton = TestActors.Spawn<SkeltonMonster>(_play, "Skeleton", new Vector3(0, TestActors.ArenaFloor + 0.8f, 0), m => m.isRightDir = true);
        _play.PlayerBody.GravityScale = 0f;
        Player.Transform.Position = new Vector3(-2.5f, TestActors.ArenaFloor + 0.85f, 0);
        const float speed = 12f;
        _play.PlayerBody.Velocity = new Vector2(speed, 0);

        var steps = 0;
        while (!skeleton.smashed && steps++ < 50) _play.Frames(1);

        Assert.True(skeleton.smashed, "she ran into it from behind");
        Assert.InRange(_play.PlayerBody.Velocity.X / speed, 0.48f, 0.5f);
        _play.Frames(10);
        Assert.InRange(_play.PlayerBody.Velocity.X / speed, 0.47f, 0.5f);
    }
}
