using System.Numerics;
using Engine;
using Game.MainScene;

namespace Game.Tests;

/// <summary>The step frame all bosses share: pauses, physics held while the player aims, the resume after, inactive bosses.</summary>
public sealed class BossAgentTests : IDisposable
{
    private readonly PlayScene _play = new();
    private readonly ProbeBoss _boss;

    public BossAgentTests()
    {
        TestActors.Arena(_play);
        // Driven by the test alone, not by the play controller's actor list.
        var obj = GameObject.Create("Boss", TestActors.AgentRoot(_play));
        obj.SetActive(false);
        obj.Transform.Position = new Vector3(0, TestActors.ArenaFloor + 20f, 0);
        obj.AddComponent<Rigidbody2D>().GravityScale = 0f;
        obj.AddComponent<BoxCollider2D>().Size = new Vector2(1, 1);
        obj.AddComponent<Animator>().Controller = "skeleton";
        _boss = obj.AddComponent<ProbeBoss>();
        obj.SetActive(true);
        _boss.Initialize();
        _boss.Animator.Speed = 0.35f;
    }

    public void Dispose() => _play.Dispose();

    /// <summary>One physics step of the boss in a given mode: F free, P paused, A the player aims, B paused while she aims.</summary>
    private void Step(char mode)
    {
        _play.Controller.isPause = mode is 'P' or 'B';
        _play.Controller.isCalcMode = mode is 'A' or 'B';
        _boss.Proc();
        _play.Frames(1);
    }

    [Theory]
    [InlineData("F", 1, 0.35f)]
    [InlineData("PPP", 0, 0f)]
    [InlineData("PPF", 1, 0.35f)]
    [InlineData("AA", 0, 0f)]
    [InlineData("AAF", 1, 0.35f)]
    [InlineData("ABAF", 1, 0.35f)]
    [InlineData("PBF", 1, 0.35f)]
    [InlineData("BAF", 1, 0.35f)]
    [InlineData("FAFPF", 3, 0.35f)]
    public void Its_own_step_runs_only_with_physics_and_no_pause_and_the_animation_speed_comes_back_as_it_was(string modes, int ownSteps, float speed)
    {
        foreach (var mode in modes) Step(mode);
        Assert.Equal((ownSteps, speed), (_boss.OwnSteps, _boss.Animator.Speed));
    }

    [Fact]
    public void While_she_aims_the_body_is_held_where_it_was_and_gets_its_velocity_back_when_she_launches()
    {
        _boss.Body.Velocity = new Vector2(3, 1);
        // Held where its last free step began: the physics of that step is undone.
        var held = _boss.Transform.Position;
        Step('F');

        Step('A');
        _boss.Body.Position += new Vector2(2, 2);
        _boss.Body.Velocity = Vector2.Zero;
        Step('A');
        Assert.Equal(held, _boss.Transform.Position);
        Assert.Equal(new Vector2(held.X, held.Y), _boss.Body.Position);

        Step('F');
        Assert.Equal(new Vector2(3, 1), _boss.Body.Velocity);
        Assert.Equal(2, _boss.OwnSteps);
    }

    [Fact]
    public void A_pause_keeps_position_and_velocity_and_the_play_goes_on_from_there()
    {
        _boss.Body.Velocity = new Vector2(3, 1);
        Step('F');
        Step('P');
        var paused = (_boss.Transform.Position, _boss.Body.Velocity);
        for (var i = 0; i < 10; i++) Step('P');
        Assert.Equal(paused, (_boss.Transform.Position, _boss.Body.Velocity));

        Step('F');
        Assert.Equal(new Vector2(3, 1), _boss.Body.Velocity);
        Assert.True(_boss.Transform.Position.X > paused.Position.X);
    }

    [Fact]
    public void A_boss_not_yet_met_does_nothing()
    {
        _boss.GameObject.SetActive(false);
        Step('F');
        Step('P');
        Step('F');
        Assert.Equal((0, 0.35f), (_boss.OwnSteps, _boss.Animator.Speed));
    }

    /// <summary>A boss that only counts its own steps.</summary>
    private sealed class ProbeBoss : BossAgent
    {
        public int OwnSteps;
        public Animator Animator => animator!;
        public Rigidbody2D Body => rigidBody!;

        protected override void PhysicsStep() => OwnSteps++;
        public override void Draw() { }
    }
}
