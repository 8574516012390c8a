/*
 * Checks where particles are, and how large and what colour, after a given time. The tests treat a
 * particle's state as a function of seed, play order and age, not of the frames that led there.
 * Each test builds its own host with an effect named Fx, plays it, runs some frames and reads
 * samples back through the handle. Hosts are collected in a list, because a test may need several,
 * and are disposed together at the end.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class EffectMotionTests : IDisposable
{
    private const string Spray = """{"loop": true, "rate": 20, "duration": 1, "lifetime": [0.3, 0.6], "speed": [1, 3], "cone": 60, "gravity": [0, -2, 0], "startSize": [0.2, 0.5]}""";
    private readonly List<HeadlessHost> _hosts = new();

    public void Dispose() => _hosts.ForEach(h => h.Dispose());

    private HeadlessHost Host(params string[] emitters)
    {
        var host = new HeadlessHost();
        _hosts.Add(host);
        host.WriteEffect("Fx", emitters);
        return host;
    }

    private static List<ParticleSample> Particles(EffectHandle handle, int emitter = 0)
    {
        var list = new List<ParticleSample>();
        handle.GetParticles(emitter, list);
        return list;
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles_and_each_play_its_own()
    {
        // A fresh host per run leaves the seed and the number of plays as the only differences.
        // Only the last play is sampled, so seed 7 with two plays shows that the second play draws
        // other random values than the first.
        List<ParticleSample> Run(ulong seed, int plays)
        {
            var host = Host(Spray);
            host.Runtime.Effects.Seed = seed;
            EffectHandle? last = null;
            for (var i = 0; i < plays; i++) last = host.Runtime.Effects.Play("Fx", Vector3.Zero, Vector3.Zero);
            host.Frames(30, 1f / 30f);
            return Particles(last!);
        }

        var first = Run(7, 1);
        Assert.NotEmpty(first);
        Assert.Equal(first, Run(7, 1));
        Assert.NotEqual(first, Run(8, 1));
        Assert.NotEqual(first, Run(7, 2));
    }

    [Fact]
    public void Particles_do_not_depend_on_how_time_is_cut_into_frames()
    {
        List<ParticleSample> Run(int frames, float frameTime)
        {
            var host = Host(Spray);
            var handle = host.Runtime.Effects.Play("Fx", new Vector3(1, 2, 3), new Vector3(0, 0, 20));
            host.Frames(frames, frameTime);
            return Particles(handle);
        }

        // 0.97 s either way, away from any emission time (multiples of 0.05 s).
        var coarse = Run(10, 0.097f);
        var fine = Run(40, 0.02425f);

        // The counts are compared first because Zip stops at the shorter list and would hide
        // missing particles.
        Assert.Equal(coarse.Count, fine.Count);
        foreach (var (a, b) in coarse.Zip(fine))
        {
            Assert.True(Vector3.Distance(a.Position, b.Position) < 1e-4f, $"{a.Position} vs {b.Position}");
            Assert.Equal(a.Size, b.Size, 4);
        }
    }

    /// <summary>
    /// The effect sits at (1, 2, 3), and 8 frames of 0.0625 s make 0.5 s. Row one: y = 2 + 2 * 0.5
    /// - 4 * 0.25 / 2 = 2.5. In the local row, the quarter turn makes gravity point along +x, so x
    /// = 1 - 1 + 0.5 = 0.5 and y stays 2.
    /// </summary>
    [Theory]
    // Up at 2 units/s for 0.5 s, falling at 4 units/s²: 1 up, 0.5 back down.
    [InlineData("world", 0f, 1f, 1f, 2.5f, 3f, 1f)]
    // Turned a quarter counter-clockwise, the launch points along -x; gravity still pulls down.
    [InlineData("world", 90f, 1f, 0f, 1.5f, 3f, 1f)]
    // Twice the scale: twice the speed, gravity and size.
    [InlineData("world", 0f, 2f, 1f, 3f, 3f, 2f)]
    // In local space gravity turns with the effect, along its own axes.
    [InlineData("local", 90f, 1f, 0.5f, 2f, 3f, 1f)]
    public void A_particle_moves_from_the_effect_by_its_speed_and_gravity(string space, float turnDegrees, float scale, float x, float y, float z, float size)
    {
        // With two dollar signs only double braces insert a value, so the single braces of the
        // JSON can stand as they are.
        var host = Host($$"""{"count": 1, "duration": 0, "lifetime": 5, "speed": 2, "direction": [0, 1, 0], "gravity": [0, -4, 0], "startSize": 1, "space": "{{space}}"}""");
        var handle = host.Runtime.Effects.Play("Fx", new Vector3(1, 2, 3), new Vector3(0, 0, turnDegrees), new Vector3(scale, scale, scale));

        host.Frames(8, 0.0625f);

        var p = Assert.Single(Particles(handle));
        Assert.True(Vector3.Distance(new Vector3(x, y, z), p.Position) < 1e-4f, $"at {p.Position}");
        Assert.Equal(size, p.Size, 4);
    }

    [Theory]
    [InlineData("world", 0f)]
    [InlineData("local", 5f)]
    public void Moving_an_effect_carries_its_local_particles_and_leaves_world_ones(string space, float shift)
    {
        var host = Host($$"""{"count": 1, "duration": 0, "lifetime": 5, "speed": 0, "space": "{{space}}"}""");
        var handle = host.Runtime.Effects.Play("Fx", Vector3.Zero, Vector3.Zero);
        // This frame runs before the move so that the particle is already out while the effect is
        // at the origin. Moved first, a world particle could start at the new place and the two
        // spaces would look alike.
        host.Frames(1, 0.1f);

        handle.Position = new Vector3(5, 0, 0);
        host.Frames(1, 0.1f);

        Assert.Equal(new Vector3(shift, 0, 0), Assert.Single(Particles(handle)).Position);
    }

    [Fact]
    public void Size_and_colour_go_from_start_to_end_over_the_lifetime()
    {
        var host = Host("""{"count": 1, "duration": 0, "lifetime": 1, "speed": 0, "startSize": 2, "endSize": 0, "startColor": "#ffffffff", "endColor": "#ff000000"}""");
        var handle = host.Runtime.Effects.Play("Fx", Vector3.Zero, Vector3.Zero);

        // Twelve frames make 0.75 s of a 1 s life. Size is 2 * (1 - 0.75) = 0.5; green, blue and
        // alpha fall from 1 to 0.25, and red stays 1 at both ends. The colour is not multiplied by
        // its alpha.
        host.Frames(12, 0.0625f);

        var p = Assert.Single(Particles(handle));
        Assert.Equal(0.5f, p.Size, 4);
        Assert.Equal(new Color(1f, 0.25f, 0.25f, 0.25f), p.Color);
    }
}
