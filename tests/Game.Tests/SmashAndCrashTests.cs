/*
 * Drives real monsters in a test arena through two phases: VelDamage decides whether a hit smashes
 * a monster, and frames of physics then decide whether its flight ends in a crash. The tests share
 * one play scene with an arena floor, built afresh for each test case because xUnit creates a new
 * instance per case. Most of them call VelDamage directly and place a wall themselves, which
 * isolates the crash rules; the last one lets the heroine's own flight deliver the hit and follows
 * the skeleton until it is removed.
 */
using System.Numerics;
using Engine;
using Game.MainScene;

namespace Game.Tests;

/// <summary>The regular monsters die only by being smashed and then crashing: who is smashed from where, and what counts as a crash.</summary>
public sealed class SmashAndCrashTests : IDisposable
{
    private readonly PlayScene _play = new();

    public SmashAndCrashTests() => TestActors.Arena(_play);

    public void Dispose() => _play.Dispose();

    /// <summary>
    /// The default height of 0.9 puts the centre of a 1.6-high body just above the floor. Facing is
    /// set through the spawn callback because it decides which side counts as behind for the sword
    /// monsters.
    /// </summary>
    private MonsterAgent Monster(string prefab, float x, bool right, float y = 0.9f) =>
        TestActors.Spawn<MonsterAgent>(_play, prefab, new Vector3(x, TestActors.ArenaFloor + y, 0), m => m.isRightDir = right);

    private static Vector2 Body(IAgent agent) => agent.GetComponent<Rigidbody2D>()!.Velocity;

    /// <summary>
    /// The slow rows pin the lower limit: a skeleton hit at -0.4 from behind is not smashed, and
    /// neither is a flower hit at (0.3, -0.3), a speed of about 0.42. A purely vertical hit never
    /// has a side, so it cannot smash a sword monster.
    /// </summary>
    [Theory]
    // Sword monsters: only from behind, moving the way they face.
    [InlineData("Skeleton", false, -10f, 0f, true)]
    [InlineData("Skeleton", false, 10f, 0f, false)]
    [InlineData("Skeleton2", true, 8f, -6f, true)]
    [InlineData("Skeleton2", true, -8f, -6f, false)]
    [InlineData("Skeleton3", true, 0f, -10f, false)]
    [InlineData("Skeleton3", false, -0.4f, 0f, false)]
    // The others: from any side, if she moves at all.
    [InlineData("WhiteHead", false, 10f, 0f, true)]
    [InlineData("WhiteHead", false, -10f, 3f, true)]
    [InlineData("CornRabbit", true, -10f, 0f, true)]
    [InlineData("Flower", false, 0f, -10f, true)]
    [InlineData("Flower", false, 0.3f, -0.3f, false)]
    public void A_hit_smashes_the_monster_off_at_speed_30_or_stops_it(string prefab, bool right, float vx, float vy, bool smashed)
    {
        var monster = Monster(prefab, 0, right);
        var vel = new Vector2(vx, vy);

        var bounce = monster.VelDamage(vel);

        Assert.Equal(smashed, monster.smashed);
        // A smash costs the heroine half her velocity; a hit that fails hands it back unchanged.
        // For (8, -6) the bounce is (4, -3), while the monster leaves along the unit direction
        // (0.8, -0.6) at 30, that is (24, -18).
        Assert.Equal(smashed ? vel * 0.5f : vel, bounce);
        var expected = smashed ? Vector2.Normalize(vel) * MonsterAgent.SmashSpeed : Vector2.Zero;
        Assert.True(Vector2.Distance(expected, Body(monster)) < 1e-3f, $"monster velocity {Body(monster)}, expected {expected}");
    }

    [Fact]
    public void The_eagle_is_never_smashed_and_never_changes_her_velocity()
    {
        var eagle = Monster("Eagle", 0, true, y: 4f);
        var vel = new Vector2(12, -3);
        Assert.Equal(vel, eagle.VelDamage(vel));
        Assert.False(eagle.smashed);
    }

    /// <summary>Smashes a floating monster toward a wall <paramref name="gap"/> units away and lets it fly there at <paramref name="speed"/>.</summary>
    private MonsterAgent SmashAt(float gap, float speed, string wallTag)
    {
        // Without gravity the monster flies level, so the gap and the speed alone settle when and
        // how fast it arrives.
        var monster = Monster("Skeleton", 0, right: true, y: 3f);
        monster.GetComponent<Rigidbody2D>()!.GravityScale = 0f;
        // The block is one unit wide, so its near face lies at 0.4 + gap, and 0.4 is half the
        // skeleton's width. A gap of 5 at speed 30 is therefore crossed in about 0.17 s, a gap of
        // 0.2 in under 0.01 s, which is too early to count as a crash.
        TestActors.Block(_play, new Vector3(0.4f + gap + 0.5f, TestActors.ArenaFloor + 3f, 0), new Vector2(1, 4), wallTag);
        monster.VelDamage(new Vector2(10, 0));
        // Replaces the speed of 30 that the smash has just given, so that a row can choose its own
        // impact speed on either side of 4, such as 4.5 and 3.9. It has to follow VelDamage, which
        // would overwrite it.
        monster.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(speed, 0);
        _play.Frames(60);
        return monster;
    }

    [Theory]
    [InlineData(5f, 30f, "Untagged", true)]
    [InlineData(5f, 30f, "Monster", true)]
    [InlineData(0.2f, 30f, "Untagged", false)]
    [InlineData(2f, 4.5f, "Untagged", true)]
    [InlineData(2f, 3.9f, "Untagged", false)]
    [InlineData(5f, 30f, "Player", false)]
    [InlineData(5f, 30f, "Ice", false)]
    public void A_smashed_monster_dies_when_it_meets_the_stage_or_a_monster_faster_than_4_after_a_tenth_of_a_second(float gap, float speed, string tag, bool dies)
    {
        var monster = SmashAt(gap, speed, tag);
        Assert.Equal(dies, monster.isDead);
        // A crash ends the smashed state, and a contact that does not count leaves it on. The
        // monster is thus in exactly one of the two states here.
        Assert.Equal(!dies, monster.smashed);
    }

    [Fact]
    public void A_monster_with_two_hit_points_needs_two_smashes_and_crashes()
    {
        var monster = Monster("Skeleton", 0, right: true, y: 3f);
        monster.HP = 2;
        monster.GetComponent<Rigidbody2D>()!.GravityScale = 0f;
        TestActors.Block(_play, new Vector3(6, TestActors.ArenaFloor + 3f, 0), new Vector2(1, 4));

        monster.VelDamage(new Vector2(10, 0));
        _play.Frames(30);
        // The first crash takes one hit point and clears the smashed state while the monster lives
        // on, which is what lets a second smash begin.
        Assert.Equal((1, false, false), (monster.HP, monster.isDead, monster.smashed));

        // Back to the start, because from beside the wall the next flight would be too short to
        // pass the tenth of a second.
        monster.Transform.Position = new Vector3(0, TestActors.ArenaFloor + 3f, 0);
        _play.Frames(1);
        monster.VelDamage(new Vector2(10, 0));
        _play.Frames(30);
        Assert.Equal((0, true), (monster.HP, monster.isDead));
    }

    [Fact]
    public void The_rabbit_does_not_crash_while_it_leaps()
    {
        var rabbit = Monster("CornRabbit", 0, right: true, y: 3f);
        rabbit.GetComponent<Rigidbody2D>()!.GravityScale = 0f;
        TestActors.Block(_play, new Vector3(5, TestActors.ArenaFloor + 3f, 0), new Vector2(1, 4));
        // The leap must be playing before the hit. The wall's face is 4.1 units from the rabbit's
        // edge, about 0.14 s at speed 30, so the flight is long and fast enough to kill it
        // otherwise.
        rabbit.GetComponent<Animator>()!.Play("Attack");
        rabbit.VelDamage(new Vector2(10, 0));

        _play.Frames(30);

        Assert.False(rabbit.isDead);
    }

    [Fact]
    public void Smashed_from_behind_into_a_wall_a_skeleton_dies_and_is_removed_60_steps_after_the_crash()
    {
        var skeleton = Monster("Skeleton", -3, right: true);
        TestActors.Block(_play, new Vector3(4, TestActors.ArenaFloor + 2f, 0), new Vector2(1, 4));
        _play.Player.Transform.Position = new Vector3(-6, TestActors.ArenaFloor + 1.5f, 0);
        _play.Frames(2);

        // She starts behind the skeleton and moves the way it faces, so her contact is a valid
        // smash. The loop below gives up after 100 frames, and the assertion then reports the
        // failure instead of the test hanging.
        _play.Player.Move(new Vector2(600, 60));
        var steps = 0;
        while (!skeleton.isDead && steps++ < 100) _play.Frames(1);
        Assert.True(skeleton.isDead, "the skeleton crashed into the wall");
        // The wall's face is at 3.5 and she is 0.4 wide on each side, so a centre left of 3 means
        // that she has not touched it.
        Assert.True(_play.Player.GetPosition().X < 3f, "the heroine did not reach the wall herself");

        // Counts the frames run since death: the increment is reached only while the object still
        // exists. A skeleton that is never removed ends at 101 and fails the exact comparison.
        var removal = 0;
        while (!skeleton.GameObject.IsDestroyed && removal++ < 100) _play.Frames(1);
        // 60 steps of countdown; the controller takes it out at the start of the next.
        Assert.Equal(IAgent.RemoveDelaySteps + 1, removal);
        Assert.DoesNotContain(skeleton, _play.Controller.Monsters);
    }
}
