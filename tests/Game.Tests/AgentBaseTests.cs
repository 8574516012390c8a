/*
 * Checks the rules that actors inherit from IAgent: damage and death, the countdown to removal,
 * the pause and effects. CorpseAgent is a minimal actor whose Proc runs only the shared pause and
 * death steps and which exposes the protected counter and animation speed. Each test spawns one
 * into a PlayScene, sets its state, calls the rule and reads the result.
 */
using System.Numerics;
using Engine;

namespace Game.Tests;

/// <summary>The shared actor rules: hit points and death, removal after death, pause bookkeeping, effects.</summary>
public sealed class AgentBaseTests : IDisposable
{
    private readonly PlayScene _play = new();

    public void Dispose() => _play.Dispose();

    /// <summary>
    /// Takes a monster object from the controller and adds the test's own agent to it.
    /// </summary>
    private CorpseAgent Spawn() => _play.Controller.AddMonsterFromResources("Dummy", Vector3.Zero)!.AddComponent<CorpseAgent>();

    [Theory]
    [InlineData(1, 1, true, 0)]
    [InlineData(3, 1, false, 2)]
    [InlineData(0, 0, true, 0)]
    [InlineData(2, 5, true, 0)]
    public void Damage_kills_at_zero_or_below_and_never_leaves_negative_hit_points(int hp, int damage, bool dead, int hpAfter)
    {
        // Death depends on what is left, not on the blow: 0 damage at 0 hit points kills, and 2 -
        // 5 is stored as 0 rather than -3.
        var agent = Spawn();
        agent.HP = hp;
        agent.SetDamage(damage);
        Assert.Equal((dead, hpAfter), (agent.isDead, agent.HP));
        // A kill starts the countdown at its full length; a survivor's stays at 0.
        Assert.Equal(dead ? IAgent.RemoveDelaySteps : 0, agent.RemoveCounter);
    }

    [Fact]
    public void A_second_blow_on_the_dead_restarts_the_removal_countdown()
    {
        var agent = Spawn();
        agent.SetDamage(1);
        // Stands for a countdown partly run down; a blow that left it alone would keep the 10.
        agent.RemoveCounter = 10;
        agent.SetDamage(1);
        Assert.Equal((0, IAgent.RemoveDelaySteps), (agent.HP, agent.RemoveCounter));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void A_corpse_is_parked_and_removed_when_its_countdown_runs_out(int counter, bool removed)
    {
        var agent = Spawn();
        _play.Frames(1);
        agent.isDead = true;
        // A count of 1 runs out on the next step and removes the object. A count of 0 has nothing
        // left to run out, so the corpse is only parked.
        agent.RemoveCounter = counter;

        agent.Proc();
        // Gives the scene time to carry out a destruction before IsDestroyed is read.
        _play.Frames(2);

        Assert.Equal(removed, agent.GameObject.IsDestroyed);
        if (!removed) Assert.Equal(IAgent.ParkingPosition, agent.Transform.Position);
    }

    [Fact]
    public void The_pause_restores_the_exact_playback_speed_from_before()
    {
        var agent = Spawn();
        // An uneven speed, so that resetting to 1 after the pause would be noticed.
        agent.Speed = 0.35f;
        _play.Controller.isPause = true;
        agent.Proc();
        Assert.Equal(0f, agent.Speed);

        _play.Controller.isPause = false;
        agent.Proc();
        Assert.Equal(0.35f, agent.Speed);
    }

    [Theory]
    [InlineData(true, 4f, 5f)]
    [InlineData(false, 7f, 7f)]
    public void Shared_effects_play_at_an_absolute_point_or_relative_to_the_agent(bool absolute, float x, float y)
    {
        var agent = Spawn();
        // Relative to (3, 2) the offset (4, 5) ends at (7, 7); as an absolute point it stays (4,
        // 5).
        agent.Transform.Position = new Vector3(3, 2, 0);
        agent.PlayEffect("Dead", absolute ? new Vector3(4, 5, 0) : new Vector3(4, 5, 0), absolute);
        var fx = _play.Runtime.Find("Agent/DeadEffect")!;
        Assert.Equal(new Vector3(x, y, 0), fx.Transform.Position);
        Assert.True(fx.GetComponent<ParticleEmitter>()!.IsPlaying);
        // Has no assertion: an unknown effect name passes as long as the call doesn't throw.
        agent.PlayEffect("NoSuchEffect", Vector3.Zero, true);
    }

    /// <summary>An actor built from the shared step patterns.</summary>
    private sealed class CorpseAgent : IAgent
    {
        /// <summary>
        /// Handed to the countdown by reference, so what it stores there lasts from one step to the
        /// next.
        /// </summary>
        private Vector3 _previous;
        public float Speed = 1f;

        /// <summary>
        /// Backed by a plain field, so the pause can be observed without an Animator.
        /// </summary>
        protected override float AnimationSpeed { get => Speed; set => Speed = value; }

        public int RemoveCounter { get => removeCtr; set => removeCtr = value; }

        public override void Initialize() { }
        public override void Draw() { }
        public override void Sleep() { }
        public override void WakeUp() { }
        public override void KeepPosition() { }

        public override void Proc()
        {
            // The pause comes first: when it reports true, the step ends here and the death
            // countdown doesn't advance.
            if (PauseBookkeeping()) return;
            DeathCountdown(ref _previous);
        }
    }
}
