/*
 * Pins down when an effect counts as alive: from the moment it is played until its last particle
 * has died, with pause, stop and time scale taken into account. Each test writes one effect, plays
 * it at the origin and steps the headless host by a fixed frame time. Since that time is a power
 * of two, lifetimes end exactly on a frame and the tests can name the frame.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class EffectLifetimeTests : IDisposable
{
    // Frames of 1/16 s add up exactly (and stay below the longest frame the loop takes).
    private const float Frame = 0.0625f;
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The text goes into the effect's emitter list, so it may hold several objects separated by
    /// commas.
    /// </summary>
    private EffectHandle Play(string emitter)
    {
        _host.WriteEffect("Fx", emitter);
        return _host.Runtime.Effects.Play("Fx", Vector3.Zero, Vector3.Zero);
    }

    [Theory]
    // A burst lives out its lifetime.
    [InlineData("""{"count": 3, "duration": 0, "lifetime": 0.5}""", 8)]
    // A delay postpones the burst.
    [InlineData("""{"count": 1, "delay": 0.25, "duration": 0, "lifetime": 0.25}""", 8)]
    // A rate emits through the duration; the last particle (at 0.75 s) lives 0.25 s more.
    [InlineData("""{"rate": 4, "duration": 1, "lifetime": 0.25}""", 16)]
    // The longest of several emitters decides.
    [InlineData("""{"count": 1, "duration": 0, "lifetime": 0.25}, {"count": 1, "duration": 0, "lifetime": [0.75, 0.75]}""", 12)]
    public void An_effect_is_alive_until_its_last_particle_has_lived_out(string emitters, int deadAtFrame)
    {
        var handle = Play(emitters);
        // Runs two frames past the end to show that the effect stays dead. The end itself counts
        // as dead: 0.5 s / 0.0625 s = 8, so frame 7 is alive and frame 8 is not. The live list
        // must agree on every frame.
        for (var frame = 1; frame <= deadAtFrame + 2; frame++)
        {
            _host.Frames(1, Frame);
            Assert.Equal(frame < deadAtFrame, handle.IsAlive);
            Assert.Equal(handle.IsAlive, _host.Runtime.Effects.Live.Contains(handle));
        }
    }

    [Fact]
    public void An_effect_that_emits_nothing_is_never_alive()
    {
        // Checked without running a frame, so the effect must be known to be empty as soon as it
        // is played.
        var handle = Play("""{"count": 0, "rate": 0, "lifetime": 1}""");

        Assert.False(handle.IsAlive);
        Assert.Empty(_host.Runtime.Effects.Live);
    }

    [Fact]
    public void A_loop_goes_on_until_stopped_and_its_particles_then_finish_without_new_ones()
    {
        var handle = Play("""{"loop": true, "rate": 8, "duration": 1, "lifetime": 0.5}""");
        _host.Frames(80, Frame);
        Assert.True(handle.IsAlive);

        handle.Stop();
        // The last particle left at 5 s, the moment of stopping, so it lives until 5.5 s.
        var counts = new List<int>();
        // Particles come every 0.125 s, which is two frames. At 5 s those born at 4.625, 4.75,
        // 4.875 and 5 s are left, and one dies per round, hence 3, 2, 1, 0.
        for (var i = 0; i < 4; i++)
        {
            Assert.True(handle.IsAlive);
            _host.Frames(2, Frame);
            counts.Add(handle.ParticleCount);
        }
        Assert.False(handle.IsAlive);
        Assert.Equal([3, 2, 1, 0], counts);
    }

    [Fact]
    public void A_paused_effect_keeps_its_particles_where_they_are_until_resumed()
    {
        var handle = Play("""{"count": 2, "duration": 0, "lifetime": 0.5, "speed": 4, "cone": 180}""");
        _host.Frames(4, Frame);
        var before = Positions(handle);

        // The pause lasts 0.625 s, longer than the whole lifetime, so a clock that kept running
        // would kill the effect. After resuming, four frames take it from 0.25 s to its end at 0.5
        // s.
        handle.Pause();
        _host.Frames(10, Frame);
        Assert.True(handle.IsAlive);
        Assert.Equal(0.25f, handle.Time);
        Assert.Equal(before, Positions(handle));

        handle.Resume();
        _host.Frames(2, Frame);
        Assert.NotEqual(before, Positions(handle));
        _host.Frames(2, Frame);
        Assert.False(handle.IsAlive);
    }

    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(0f, 0f)]
    public void Effects_follow_the_scaled_frame_time(float timeScale, float expected)
    {
        var handle = Play("""{"count": 1, "duration": 0, "lifetime": 5}""");
        // Eight frames make 0.5 s of real time, and the effect must see that times the scale: 0.25
        // s at half speed, none at 0.
        _host.Runtime.Time.TimeScale = timeScale;

        _host.Frames(8, Frame);

        Assert.Equal(expected, handle.Time);
    }

    private static List<Vector3> Positions(EffectHandle handle)
    {
        var samples = new List<ParticleSample>();
        handle.GetParticles(0, samples);
        return samples.Select(s => s.Position).ToList();
    }
}
