/*
 * Puts the heroine and one monster or arrow into a test arena, steps frames and checks velocity,
 * animator state and facing. The heroine is placed before the monster is spawned, so she is
 * already in position on its first frame. HeroineAt takes away her gravity, which keeps distances
 * and height differences fixed during a test. Arrows are looked up in the controller's monster
 * list, where they are registered like other actors.
 */
using System.Numerics;
using Engine;
using Game.MainScene;

namespace Game.Tests;

/// <summary>The head, the rabbit, the eagle and the flower with its arrows.</summary>
public sealed class OtherMonsterTests : IDisposable
{
    private readonly PlayScene _play = new();

    public OtherMonsterTests() => TestActors.Arena(_play);

    public void Dispose() => _play.Dispose();

    private static float Floor => TestActors.ArenaFloor;

    /// <summary>
    /// The height y is measured from the arena floor, and the facing is set through the callback
    /// given to Spawn.
    /// </summary>
    private T Monster<T>(string prefab, float x, bool right, float y = 0.8f) where T : IAgent =>
        TestActors.Spawn<T>(_play, prefab, new Vector3(x, Floor + y, 0), m => m.isRightDir = right);

    /// <summary>
    /// dy is added to a base height of 0.8 above the floor. Without gravity and speed she stays
    /// there while frames run.
    /// </summary>
    private void HeroineAt(float x, float dy = 0f)
    {
        _play.PlayerBody.GravityScale = 0f;
        _play.PlayerBody.Velocity = Vector2.Zero;
        _play.Player.Transform.Position = new Vector3(x, Floor + 0.8f + dy, 0);
    }

    private static Vector2 Velocity(IAgent agent) => agent.GetComponent<Rigidbody2D>()!.Velocity;
    private static string? State(IAgent agent) => agent.GetComponent<Animator>()!.CurrentStateName;

    [Theory]
    [InlineData(4.9f, true)]
    [InlineData(5.1f, false)]
    public void The_head_jumps_straight_up_when_she_comes_within_5(float dx, bool jumps)
    {
        HeroineAt(-dx, dy: 0.2f);
        var head = Monster<WhiteHeadMonster>("WhiteHead", 0, right: true, y: 0.7f);
        _play.Frames(3);
        Assert.Equal(jumps, Velocity(head).Y > 10f);
        Assert.Equal(0f, Velocity(head).X, 3);
        // She stands to the left of a head spawned facing right, so a head that jumps has turned
        // to her and one that does not still faces right.
        Assert.Equal(!jumps, head.isRightDir);
    }

    /// <summary>
    /// The rise is 7.5 plus 1.875 for each unit of height difference, up to 4 units: 2 gives 11.25,
    /// while 4 and 6 both give 15. The sign of the difference does not matter.
    /// </summary>
    [Theory]
    [InlineData(0f, true, 7.5f)]
    [InlineData(2f, true, 11.25f)]
    [InlineData(4f, false, 15f)]
    [InlineData(-4f, true, 15f)]
    [InlineData(6f, true, 15f)]
    public void The_rabbit_leaps_higher_the_farther_she_is_above_or_below_up_to_4(float dy, bool right, float up)
    {
        HeroineAt(3, dy);
        var rabbit = Monster<CornRabbitMonster>("CornRabbit", 0, right, y: 0.65f);
        var y = rabbit.GetPosition().Y;
        // Measured again from the rabbit's real height, because the two are placed at different
        // heights above the floor and dy has to be exact.
        _play.Player.Transform.Position = _play.Player.Transform.Position with { Y = y + dy };

        // Called directly, so the launch velocity is read before a physics step can change it. It
        // follows the facing: she stands at +3, yet a rabbit facing left leaps with -5.
        rabbit.OnEnterAttack();

        Assert.Equal(new Vector2(right ? 5f : -5f, up), Velocity(rabbit));
    }

    [Fact]
    public void The_rabbits_leaps_go_toward_her_and_away_in_turn()
    {
        HeroineAt(6);
        var rabbit = Monster<CornRabbitMonster>("CornRabbit", 0, right: false, y: 0.65f);
        var leaps = new List<bool>();
        var before = State(rabbit);
        // Stops after the third leap or after 900 frames; with fewer leaps the comparison at the
        // end fails.
        for (var i = 0; i < 900 && leaps.Count < 3; i++)
        {
            _play.Frames(1);
            var now = State(rabbit);
            // Records a leap only on entering Attack, so an attack that lasts many frames counts
            // once.
            if (now == "Attack" && before != "Attack") leaps.Add(Velocity(rabbit).X > 0f);
            before = now;
        }
        Assert.Equal([true, false, true], leaps);
    }

    [Theory]
    [InlineData(true, 6f, true)]
    [InlineData(true, -6f, false)]
    [InlineData(false, -6f, true)]
    [InlineData(true, 6f, false, 3.5f)]
    public void The_eagle_only_goes_for_a_heroine_in_front_of_it_and_near_its_height(bool right, float dx, bool attacks, float dy = 0f)
    {
        // 0.8 + 3 puts her level with the eagle at 3.8. In the last row she is 3.5 higher, which
        // is too far although she is in front.
        HeroineAt(dx, 3f + dy);
        var eagle = Monster<EagleMonster>("Eagle", 0, right, y: 3.8f);
        _play.Frames(2);
        Assert.Equal(attacks, State(eagle) == "PreAttack");
    }

    [Fact]
    public void The_eagle_rises_swoops_along_its_facing_flies_home_and_rests_turned_around()
    {
        HeroineAt(6, 3f);
        var eagle = Monster<EagleMonster>("Eagle", 0, right: true, y: 3.8f);
        var home = eagle.origPosition;
        _play.Frames(2);
        // The rise before the swoop is purely vertical.
        Assert.Equal(new Vector2(0, EagleMonster.RiseSpeed), Velocity(eagle));

        var steps = 0;
        while (State(eagle) != "Attack" && steps++ < 100) _play.Frames(1);
        Assert.Equal(new Vector2(EagleMonster.SwoopSpeed, -EagleMonster.SwoopSink), Velocity(eagle));

        // 41 steps are 0.82 seconds, enough to end the swoop and be on the way back. A dot product
        // above 0.95 allows about 18 degrees off the straight line home.
        _play.Frames(41);
        var homeward = Vector2.Normalize(new Vector2(home.X - eagle.GetPosition().X, home.Y - eagle.GetPosition().Y));
        Assert.True(Vector2.Dot(Vector2.Normalize(Velocity(eagle)), homeward) > 0.95f, "it flies back toward its home point");
        Assert.False(eagle.isRightDir);

        steps = 0;
        while (State(eagle) == "Attack" && steps++ < 100) _play.Frames(1);
        Assert.Equal(Vector2.Zero, Velocity(eagle));
        Assert.True(eagle.isRightDir, "after the swoop it faces the other way than on its flight home");
        // A value this high shows that the wait before the next attack has just been set anew.
        Assert.True(eagle.attackWait > 2.9f);
        Assert.False(eagle.isDead);
    }

    [Fact]
    public void The_flower_shoots_three_arrows_ahead_straight_up_and_down()
    {
        HeroineAt(-4);
        var flower = Monster<FlowerMonster>("Flower", 0, right: false, y: 0.7f);
        var steps = 0;
        while (Arrows().Count == 0 && steps++ < 120) _play.Frames(1);

        // 60 to 80 steps put the first shot 1.2 to 1.6 seconds after the spawn.
        Assert.InRange(steps, 60, 80);
        // The order counts: ahead, up, down. The slanted arrows keep the full 7 sideways, so they
        // are faster overall than the level one.
        Assert.Equal([new Vector2(-7, 0), new Vector2(-7, 7), new Vector2(-7, -7)], Arrows().Select(a => a.vel));
        Assert.All(Arrows(), a => Assert.False(a.isRightDir));
        Assert.True(flower.attackWait > 2f);
    }

    private List<FlowerAttack> Arrows() => _play.Controller.Monsters.OfType<FlowerAttack>().ToList();

    /// <summary>
    /// Creates an arrow without a flower and sets its velocity by hand, so the flight tests do not
    /// depend on a shot.
    /// </summary>
    private FlowerAttack Arrow(Vector3 at, Vector2 velocity)
    {
        var arrow = _play.Controller.AddMonsterFromResources("FlowerAttack_A", at)!.GetComponent<FlowerAttack>()!;
        arrow.SetVelocity(velocity);
        return arrow;
    }

    [Fact]
    public void Arrows_hold_still_while_the_player_aims_and_fly_on_at_the_same_speed()
    {
        var arrow = Arrow(new Vector3(0, Floor + 6, 0), new Vector2(7, 7));
        _play.Frames(5);
        var at = arrow.GetPosition();

        _play.Controller.isCalcMode = true;
        _play.Frames(20);
        Assert.Equal(at, arrow.GetPosition());

        _play.Controller.isCalcMode = false;
        _play.Frames(10);
        // Ten steps of 0.02 seconds are 0.2 seconds, so the arrow moves 1.4 on each axis. The 20
        // halted frames must add nothing.
        Assert.Equal(new Vector3(7, 7, 0) * 0.2f, arrow.GetPosition() - at, new NearVector(1e-3f));
    }

    /// <summary>
    /// A hit costs one hit point, from 3 to 2. The 2 seconds of protection outlast the 40 frames,
    /// which are 0.8 seconds.
    /// </summary>
    [Theory]
    [InlineData(false, 2, true)]
    [InlineData(true, 3, false)]
    public void An_arrow_that_hits_her_is_gone_unless_she_is_protected_then_it_flies_on(bool protectedHeroine, int hp, bool gone)
    {
        HeroineAt(0, 0.5f);
        if (protectedHeroine) _play.Player.invincibleTime2 = 2f;
        var arrow = Arrow(new Vector3(-2, Floor + 1.3f, 0), new Vector2(7, 0));

        // At speed 7 the arrow covers 5.6 units in this time, from -2 to about 3.6, so one that is
        // not stopped ends well beyond her.
        _play.Frames(40);

        Assert.Equal(hp, _play.Player.HP);
        Assert.Equal(gone, arrow.GameObject.IsDestroyed);
        if (!gone) Assert.True(arrow.GetPosition().X > 2f, "it flew on through her");
    }

    private sealed class NearVector(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        /// <summary>
        /// Vectors that count as equal must share a hash, and nearness offers no other value that
        /// is sure to match, so it is constant.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
