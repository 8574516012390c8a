/*
 * Hangs icicle volleys and drops ice blocks in a simulated arena, then counts simulation steps to
 * check where they appear and when they fall, harden or vanish. Each test builds its own
 * Boss3Arena, sets a long attackWait so the boss's cycle cannot interfere, and starts one piece of
 * behaviour directly through GenerateIceAttack, iceCtr or genIce. After that it only advances
 * frames and reads the boss's public state. One step is 0.02 s, so times in seconds become step
 * counts with a small tolerance.
 */
using System.Numerics;
using Engine;
using Game.MainScene;

namespace Game.Tests;

/// <summary>The third boss's ice: icicle volleys by hit points, their lanes and fall, the blocks of ice and what a block does when it meets the boss.</summary>
public sealed class Boss3IceTests
{
    /// <summary>Keeps the cycle from moving on while a test looks at one piece of it.</summary>
    private const float HoldCycle = 100f;

    [Theory]
    // hit points, volley type (1 with the warning, 0 after a slide), facing +x, lane centres from the first icicle to the last, shifted
    [InlineData(5, 0, true, new float[0], false)]
    [InlineData(5, 1, true, new float[0], false)]
    [InlineData(4, 0, true, new[] { -5f, 0f, 5f, 10f }, false)]
    [InlineData(4, 0, false, new[] { 10f, 5f, 0f, -5f }, false)]
    [InlineData(4, 1, true, new[] { -5f, 0f, 5f, 10f }, false)]
    [InlineData(3, 1, true, new[] { -5f, 0f, 5f, 10f }, false)]
    [InlineData(3, 0, true, new[] { -8f, -4f, 0f, 4f, 8f, 12f }, true)]
    [InlineData(3, 0, false, new[] { 12f, 8f, 4f, 0f, -4f, -8f }, true)]
    [InlineData(2, 1, true, new[] { -8f, -4f, 0f, 4f, 8f, 12f }, true)]
    [InlineData(1, 0, false, new[] { 12f, 8f, 4f, 0f, -4f, -8f }, true)]
    public void A_volley_hangs_its_icicles_over_marked_lanes_by_hit_points_and_facing(int hp, int type, bool right, float[] lanes, bool shifted)
    {
        using var arena = new Boss3Arena(hp);
        var boss = arena.Boss;
        boss.attackWait = HoldCycle;
        boss.isRightDir = right;

        // No frame runs between this call and the checks, so icicles and lane marks have to be in
        // place when it returns.
        boss.GenerateIceAttack(type);

        Assert.Equal(lanes.Length, boss.iceAttack.Count);
        for (var k = 0; k < lanes.Length; k++)
        {
            var at = boss.iceAttack[k].Transform.Position;
            // A shift runs from -1 to +0.9 around the lane centre, so the lane at 4 accepts x from
            // 3 to 4.9; the extra 1e-4 absorbs float rounding.
            if (shifted) Assert.InRange(at.X, lanes[k] - 1f - 1e-4f, lanes[k] + 0.9f + 1e-4f);
            else Assert.Equal(lanes[k], at.X, 1e-4f);
            Assert.Equal((Boss3Monster.IcicleHeight, Boss3Monster.IcicleDepth), (at.Y, at.Z));
            // Mark 0 belongs to the slide warning, so icicle k uses mark k + 1.
            var mark = arena.DangerLine(k + 1);
            Assert.True(mark.ActiveSelf);
            Assert.Equal(new Vector3(at.X, Boss3Monster.LaneMarkHeight, 0f), mark.Transform.Position);
        }
        // Marks beyond the volley must stay dark. With four icicles the check starts at mark 5,
        // and with an empty volley at mark 1.
        for (var k = lanes.Length + 1; k < boss.dangerLines.Count; k++) Assert.False(arena.DangerLine(k).ActiveSelf);
    }

    [Fact]
    public void Shifted_lanes_come_from_the_boss_s_own_seed_and_cover_the_whole_shift_range()
    {
        using var arena = new Boss3Arena(2);
        var boss = arena.Boss;
        boss.attackWait = HoldCycle;
        boss.isRightDir = true;
        var shifts = new HashSet<int>();
        for (var volley = 0; volley < 60; volley++)
        {
            boss.GenerateIceAttack(0);
            // Six lanes are centred on 4 * (k - 2), that is -8 to 12. Subtracting the centre
            // leaves the shift, stored in whole tenths: an icicle at 4.3 in lane k = 3 gives 3.
            // Rounding keeps float error from splitting one shift into two.
            for (var k = 0; k < 6; k++) shifts.Add((int)MathF.Round((boss.iceAttack[k].Transform.Position.X - 4f * (k - 2)) * 10f));
        }
        // Range takes a start and a count, so this expects -10 to 9, with 10 left out. The 360
        // shifts collected must hit all twenty values.
        Assert.Equal(Enumerable.Range(-10, 20), shifts.Order());
    }

    [Theory]
    // hit points, icicles that fall, lane marks hidden at the start of the fall
    [InlineData(4, 4)]
    [InlineData(3, 6)]
    public void A_volley_falls_twenty_steps_into_the_countdown_one_icicle_every_five_steps_in_lane_order(int hp, int falling)
    {
        using var arena = new Boss3Arena(hp);
        var boss = arena.Boss;
        boss.attackWait = HoldCycle;
        boss.GenerateIceAttack(0);
        // Copied before the fall begins, so an index keeps meaning the same icicle whatever
        // happens to the boss's own list.
        var icicles = boss.iceAttack.Select(i => i.GetComponent<Boss3IceAttack>()!).ToList();
        // GenerateIceAttack only hangs the icicles here; setting the counter is what starts the
        // countdown to their fall.
        boss.iceCtr = Boss3Monster.IceCountdown;

        var firstFall = arena.StepsUntil(() => icicles[0].IsFalling, what: "the first icicle");
        Assert.InRange(firstFall, 19, 21);
        Assert.All(Enumerable.Range(1, 6), k => Assert.False(arena.DangerLine(k).ActiveSelf));
        for (var i = 1; i < falling; i++)
        {
            Assert.False(icicles[i].IsFalling);
            // Exactly five steps, without tolerance, because counting starts on the step the
            // previous icicle fell. With six icicles the last one falls 25 steps after the first.
            Assert.Equal(5, arena.StepsUntil(() => icicles[i].IsFalling, what: $"icicle {i}"));
        }
        var top = icicles[0].GetPosition().Y;
        arena.Frames(10);
        // Ten steps are 0.2 s, and the distance is speed times time, so the fall has constant
        // speed without acceleration. IcicleFall.Y is negative, hence the minus sign.
        Assert.Equal(-Boss3Monster.IcicleFall.Y * 10 * 0.02f, top - icicles[0].GetPosition().Y, 0.01f);
    }

    [Fact]
    public void A_falling_icicle_is_gone_after_three_seconds_and_one_that_hits_the_heroine_breaks_at_once()
    {
        using var arena = new Boss3Arena(4);
        var boss = arena.Boss;
        boss.attackWait = HoldCycle;
        boss.GenerateIceAttack(0);
        // Facing −x: lanes 10, 5, 0, −5; she floats under the lane at x 0.
        var missing = boss.iceAttack[3].GetComponent<Boss3IceAttack>()!;
        var hitting = boss.iceAttack[2].GetComponent<Boss3IceAttack>()!;
        arena.HoldHeroine(new Vector3(0f, 575f, 0f));
        // Calling Fall directly skips the countdown and drops just these two of the four icicles.
        missing.Fall();
        hitting.Fall();
        var hp = arena.Player.HP;

        arena.StepsUntil(() => hitting.GameObject.IsDestroyed, limit: 60, what: "the icicle that hit her");
        Assert.Equal(hp - 1, arena.Player.HP);
        Assert.False(missing.GameObject.IsDestroyed);
        // Thrown without gravity she would float up out of the arena.
        arena.HoldHeroine(Boss3Arena.SafeSpot);
        // Read after the wait for the hit, so it holds the time still left: 2 s would mean 100 to
        // 102 further steps.
        var fallen = missing.lifeTime;
        var gone = arena.StepsUntil(() => missing.GameObject.IsDestroyed, what: "the icicle that missed");
        Assert.InRange(gone, fallen / 0.02f, fallen / 0.02f + 2);
    }

    [Fact]
    public void Icicles_go_as_soon_as_the_fight_stops_running()
    {
        using var arena = new Boss3Arena(4);
        arena.Boss.attackWait = HoldCycle;
        arena.Boss.GenerateIceAttack(0);
        arena.Frames(1);
        Assert.Equal(4, arena.Icicles.Count);

        // State 2 is the one the boss's defeat leads to; any value other than the running fight's
        // 1 would not prove as much about the victory path.
        arena.Player.boss3State = 2;
        arena.Frames(2);

        Assert.Empty(arena.Icicles);
    }

    [Fact]
    public void A_block_of_ice_turns_solid_after_half_a_second_comes_to_rest_on_the_floor_hurts_nobody_and_the_next_replaces_it()
    {
        using var arena = new Boss3Arena(5);
        var boss = arena.Boss;
        boss.attackWait = HoldCycle;
        // One above the drop count, so the very next step reaches it and a single frame produces
        // the block.
        boss.iceCtr = Boss3Monster.IceDropCount + 1;
        boss.genIce = true;
        arena.Frames(1);
        var first = boss.ice!;

        Assert.False(first.IsSolid);
        Assert.InRange(arena.StepsUntil(() => first.IsSolid, what: "a solid block"), 24, 26);
        arena.Frames(100);
        Assert.Equal(560f + 0.85f, first.GetPosition().Y, 0.1f);
        // Zero damage and zero knockback together are what make the block harmless to the heroine.
        Assert.Equal((0, Vector2.Zero), (first.CalcAttack(0), first.CalcAttackVel(0)));

        boss.iceCtr = Boss3Monster.IceDropCount + 1;
        arena.Frames(2);
        Assert.True(first.GameObject.IsDestroyed);
        Assert.NotSame(first, boss.ice);
        // The replaced block must also have left the controller's monster list, not just be marked
        // as destroyed.
        Assert.Single(arena.Run.Controller.Monsters.OfType<Boss3Ice>());
    }
}
