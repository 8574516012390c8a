using System.Numerics;
using Engine;
using Game.MainScene;

namespace Game.Tests;

/// <summary>The first boss fought in its stage-1 arena: warped in, the heroine dodges its charges and dives into it whenever it lies stunned.</summary>
public sealed class Boss1FightTests : IDisposable
{
    private const int StepsPerSecond = 50;
    private readonly PlayScene _play = new();

    public void Dispose() => _play.Dispose();

    private PlayerAgent Heroine => _play.Player;

    [Fact]
    public void Warped_in_she_beats_it_with_one_dive_per_stun_unhurt_and_the_exit_warp_opens()
    {
        var boss = (Boss1Monster)Heroine.boss1!;
        var animator = boss.GetComponentInChildren<Animator>(includeInactive: true)!;
        var exit = _play.Runtime.Find("Boss1Warp", includeInactive: true)!;
        Assert.False(boss.GameObject.ActiveSelf);

        // The warp on the stage's top platform carries her up into the arena and the fight begins.
        Heroine.Transform.Position = new Vector3(0, 167.5f, 0);
        for (var i = 0; i < 10 * StepsPerSecond && Heroine.boss1State != 1; i++) _play.Frames(1);
        Assert.Equal(1, Heroine.boss1State);
        Assert.True(boss.GameObject.ActiveSelf);

        var fullHealth = Heroine.HP;
        var stuns = 0;
        var lowestHealth = fullHealth;
        var wasStunned = false;
        var dived = false;
        _play.PlayerBody.GravityScale = 0f;
        for (var i = 0; i < 120 * StepsPerSecond && Heroine.boss1State == 1; i++)
        {
            var stunned = animator.CurrentStateName == "Damage" && !boss.isDead;
            if (stunned && !wasStunned) { stuns++; dived = false; }
            wasStunned = stunned;
            var bossAt = boss.Transform.Position;
            if (stunned && !dived)
            {
                // A dive from above and the side, straight at it.
                var from = new Vector3(bossAt.X - MathF.Sign(bossAt.X) * 3f, bossAt.Y + 3.5f, 0);
                Heroine.Transform.Position = from;
                _play.PlayerBody.Velocity = Vector2.Normalize(new Vector2(bossAt.X - from.X, bossAt.Y - from.Y)) * 15f;
                dived = true;
            }
            else if (!stunned || boss.isDead)
            {
                // Hovering above its path on the far side of the arena, at its height, so it charges and misses.
                _play.PlayerBody.Velocity = Vector2.Zero;
                Heroine.Transform.Position = new Vector3(bossAt.X > 0f ? -6f : 6f, bossAt.Y + 3.5f, 0);
            }
            _play.Frames(1);
            lowestHealth = Math.Min(lowestHealth, Heroine.HP);
        }

        Assert.Equal(2, Heroine.boss1State);
        Assert.Equal((0, true), (boss.HP, boss.isDead));
        Assert.Equal(boss.MaxHP, stuns);
        Assert.Equal(fullHealth, lowestHealth);
        Assert.Equal("Dead", animator.CurrentStateName);
        Assert.True(exit.ActiveSelf);
    }
}
