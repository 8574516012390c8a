using System.Numerics;
using Engine;
using Game.MainScene;

namespace Game.Tests;

/// <summary>The three skeletons: when each attacks, how the sword sweeps, the charge and what stops it, and a real hit on the heroine.</summary>
public sealed class SwordMonsterTests : IDisposable
{
    private readonly PlayScene _play = new();

    public SwordMonsterTests() => TestActors.Arena(_play);

    public void Dispose() => _play.Dispose();

    private static float Floor => TestActors.ArenaFloor;

    private T Monster<T>(string prefab, float x, bool right) where T : MonsterAgent =>
        TestActors.Spawn<T>(_play, prefab, new Vector3(x, Floor + 0.8f, 0), m => m.isRightDir = right);

    /// <summary>Holds the heroine still at an offset from a point at standing height.</summary>
    private void HeroineAt(float x, float dy = 0f)
    {
        _play.PlayerBody.GravityScale = 0f;
        _play.PlayerBody.Velocity = Vector2.Zero;
        _play.Player.Transform.Position = new Vector3(x, Floor + 0.8f + dy, 0);
    }

    private static string? State(IAgent agent) => agent.GetComponent<Animator>()!.CurrentStateName;

    [Theory]
    [InlineData(true, 1.5f, true)]
    [InlineData(true, -1.5f, false)]
    [InlineData(false, -2.4f, true)]
    [InlineData(false, -2.6f, false)]
    public void The_standing_skeleton_attacks_only_a_heroine_close_in_front_and_never_turns(bool right, float dx, bool attacks)
    {
        HeroineAt(dx);
        var skeleton = Monster<SkeltonMonster>("Skeleton", 0, right);
        _play.Frames(60);

        Assert.Equal(attacks, skeleton.attackWait > 0f);
        Assert.Equal(right, skeleton.isRightDir);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, -1f)]
    public void Its_sword_sweeps_from_above_through_the_side_it_faces_to_below_in_a_second(bool right, float side)
    {
        var skeleton = Monster<SkeltonMonster>("Skeleton", 0, right);
        var sword = skeleton.Transform.Find("Sword")!;
        // A fresh skeleton makes one sweep at once: half of it in 25 steps after its first.
        _play.Frames(25);
        Assert.Equal(new Vector2(side, 0), new Vector2(sword.LocalPosition.X, sword.LocalPosition.Y), new Near(0.05f));
        _play.Frames(30);
        Assert.Equal(new Vector2(0, -1), new Vector2(sword.LocalPosition.X, sword.LocalPosition.Y), new Near(0.05f));
    }

    [Theory]
    [InlineData(0f, false, false)]
    [InlineData(1f, true, true)]
    [InlineData(-1f, true, false)]
    public void The_turning_skeleton_faces_her_before_it_swings_but_not_when_she_is_straight_above(float dx, bool attacks, bool facesRight)
    {
        HeroineAt(dx, dy: 2f);
        var skeleton = Monster<Skelton2Monster>("Skeleton2", 0, right: false);
        _play.Frames(2);

        Assert.Equal(attacks, State(skeleton) == "Attack");
        Assert.Equal(facesRight, skeleton.isRightDir);
    }

    [Theory]
    [InlineData(-5f, 0f, true)]
    [InlineData(-6.9f, 0f, true)]
    [InlineData(-7.1f, 0f, false)]
    [InlineData(-5f, -1f, true)]
    [InlineData(-5f, -1.05f, false)]
    [InlineData(-5f, 2.95f, true)]
    [InlineData(-5f, 3.05f, false)]
    [InlineData(5f, 0f, true)]
    public void The_charging_skeleton_winds_up_for_a_heroine_on_its_level_and_turns_to_her(float dx, float dy, bool charges)
    {
        // Both float above the floor, so nothing moves them.
        const float above = 5f;
        HeroineAt(dx, above + dy);
        var skeleton = TestActors.Spawn<Skelton3Monster>(_play, "Skeleton3", new Vector3(0, Floor + 0.8f + above, 0), m =>
        {
            m.isRightDir = false;
            m.GetComponent<Rigidbody2D>()!.GravityScale = 0f;
        });

        Assert.Equal(charges, State(skeleton) == "PreAttack");
        Assert.Equal(charges && dx > 0, skeleton.isRightDir);
    }

    [Fact]
    public void Its_charge_hurts_only_while_it_runs_and_a_keeper_stops_it_and_it_charges_again_3_s_after()
    {
        HeroineAt(-6.5f);
        TestActors.Area(_play, "MonsterKeeper", new Vector3(-2.5f, Floor + 1f, 0), new Vector2(0.5f, 2));
        var skeleton = Monster<Skelton3Monster>("Skeleton3", 0, right: false);
        Assert.Equal(0, skeleton.CalcAttack(0));

        var steps = 0;
        while (State(skeleton) != "Attack" && steps++ < 60) _play.Frames(1);
        Assert.InRange(steps, 20, 30);
        Assert.Equal(-Skelton3Monster.DashSpeed, skeleton.GetComponent<Rigidbody2D>()!.Velocity.X, 0);
        Assert.Equal(1, skeleton.CalcAttack(0));
        Assert.Equal(new Vector2(-10, 5), skeleton.CalcAttackVel(0));

        steps = 0;
        while (State(skeleton) == "Attack" && steps++ < 80) _play.Frames(1);
        Assert.True(steps < 20, $"the keeper should stop the dash at once, not after {steps} steps");
        Assert.InRange(skeleton.GetPosition().X, -3.2f, -1.5f);
        Assert.Equal(0, skeleton.CalcAttack(0));

        steps = 0;
        while (State(skeleton) != "PreAttack" && steps++ < 300) _play.Frames(1);
        Assert.InRange(steps, 148, 152);
    }

    [Fact]
    public void A_charge_into_her_where_she_stands_hurts_her_once_and_her_throw_does_not_smash_it_past_the_keeper()
    {
        // As on the stages: she stands between the charger and the keeper at its platform's end.
        TestActors.Block(_play, new Vector3(-3, Floor + 0.5f, 0), new Vector2(7, 1));
        TestActors.Area(_play, "MonsterKeeper", new Vector3(0.15f, Floor + 2.5f, 0), new Vector2(0.5f, 3));
        _play.Player.Transform.Position = new Vector3(-1.1f, Floor + 1.8f, 0);
        var skeleton = TestActors.Spawn<Skelton3Monster>(_play, "Skeleton3", new Vector3(-3.5f, Floor + 1.8f, 0), m => m.isRightDir = false);

        var steps = 0;
        while (_play.Player.HP == 3 && steps++ < 60) _play.Frames(1);
        Assert.Equal(2, _play.Player.HP);
        // Thrown off the block's end, she is still in the damage phase while she flies.
        _play.Frames(5);
        Assert.True(_play.Player.damaging, "the damage phase lasts until she has landed again");

        _play.Frames(40);
        Assert.False(skeleton.smashed);
        Assert.False(skeleton.isDead);
        Assert.InRange(skeleton.GetPosition().X, -1.5f, 0.2f);
        Assert.True(skeleton.GetPosition().Y > Floor + 1.5f, "the keeper held it on the block");
    }

    [Fact]
    public void A_skeletons_sword_throws_her_and_during_her_blinking_it_cannot_hit_her_again()
    {
        // A wall behind her keeps her within the skeleton's reach after the throw.
        TestActors.Block(_play, new Vector3(3.2f, Floor + 2, 0), new Vector2(1, 4));
        _play.Player.Transform.Position = new Vector3(1.6f, Floor + 0.8f, 0);
        var skeleton = Monster<SkeltonMonster>("Skeleton", 0, right: true);
        skeleton.attackWait = 0.5f;
        skeleton.swordWait = 0f;

        var steps = 0;
        while (_play.Player.HP == 3 && steps++ < 120) _play.Frames(1);
        Assert.Equal(2, _play.Player.HP);
        Assert.True(_play.PlayerBody.Velocity.X > 0f || _play.Player.GetPosition().X > 1.7f, "thrown the way the skeleton faces");

        steps = 0;
        while (_play.Player.invincibleTime2 <= 0f && steps++ < 300) _play.Frames(1);
        var swingsWhileBlinking = 0;
        var wasAttacking = false;
        var (blinkSteps, hiddenFrames) = (0, 0);
        var sprite = _play.Player.GetComponent<SpriteRenderer>()!;
        while (_play.Player.invincibleTime2 > 0f && blinkSteps++ < 400)
        {
            _play.Frames(1);
            if (!sprite.Visible) hiddenFrames++;
            var attacking = State(skeleton) == "Attack";
            if (attacking && !wasAttacking) swingsWhileBlinking++;
            wasAttacking = attacking;
        }
        Assert.True(swingsWhileBlinking >= 1, "the skeleton swung at her while she blinked");
        Assert.Equal(2, _play.Player.HP);
        // 3 s of 50 steps, every second frame hidden.
        Assert.InRange(blinkSteps, 149, 151);
        Assert.InRange(hiddenFrames, 70, 80);
    }

    private sealed class Near(float eps) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= eps;
        public int GetHashCode(Vector2 v) => 0;
    }
}
