/*
 * Tests the component that ties a particle effect to a game object: it starts the effect, passes
 * on the object's transform and stops the effect when the object is deactivated. The constructor
 * writes one looping effect into a headless host, and the tests step that host frame by frame. The
 * component exposes the running effect as a handle, which can outlive the emission it stands for.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class EffectEmitterTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public EffectEmitterTests() =>
        _host.WriteEffect("Sparkle", """{"loop": true, "rate": 10, "duration": 1, "lifetime": 0.3, "speed": 0}""");

    public void Dispose() => _host.Dispose();

    private ParticleEmitter Emitter(bool playOnEnable = true)
    {
        // The settings are made after AddComponent, so the tests count on the effect not starting
        // before a frame has run.
        var go = _host.Object("Wand", new Vector3(1, 2, 0));
        var emitter = go.AddComponent<ParticleEmitter>();
        emitter.PlayOnEnable = playOnEnable;
        emitter.Effect = "Sparkle";
        return emitter;
    }

    [Fact]
    public void A_placed_effect_plays_at_its_object_and_follows_it()
    {
        _host.LoadScene("Stage", """
            {"objects": [{"name": "Wand", "position": [1, 2, 0], "rotation": [0, 0, 90], "scale": [2, 2, 2],
              "components": [{"type": "ParticleEmitter", "Effect": "Sparkle"}]}]}
            """);
        var emitter = _host.Runtime.Find("Wand")!.GetComponent<ParticleEmitter>()!;
        _host.Frames(1, 0.1f);
        Assert.True(emitter.IsPlaying);

        emitter.Transform.LocalPosition = new Vector3(4, 5, 6);
        _host.Frames(1, 0.1f);

        var handle = emitter.Handle!;
        Assert.Equal((new Vector3(4, 5, 6), new Vector3(2, 2, 2)), (handle.Position, handle.Scale));
        Assert.Equal(90f, handle.EulerAngles.Z, 3);
    }

    [Fact]
    public void Disabling_stops_emission_and_lets_the_particles_finish()
    {
        var emitter = Emitter();
        _host.Frames(10, 0.0625f);
        var handle = emitter.Handle!;

        // Ten frames reach 0.625 s. Particles appear every 0.1 s, so the last one dies at 0.9 s:
        // four more frames end at 0.875 s, still playing, and two more at 1 s, finished.
        emitter.GameObject.SetActive(false);

        Assert.True(handle.IsStopped);
        Assert.True(emitter.IsPlaying);
        // The last particle left at 0.6 s and lives 0.3 s.
        _host.Frames(4, 0.0625f);
        Assert.True(emitter.IsPlaying);
        _host.Frames(2, 0.0625f);
        Assert.False(emitter.IsPlaying);
    }

    [Fact]
    public void Play_keeps_an_emitting_effect_and_starts_anew_after_a_stop()
    {
        var emitter = Emitter(playOnEnable: false);
        _host.Frames(2, 0.1f);
        Assert.Null(emitter.Handle);

        emitter.Play();
        var first = emitter.Handle!;
        _host.Frames(1, 0.1f);
        emitter.Play();
        Assert.Same(first, emitter.Handle);

        // A stopped handle is not revived, so Play makes a second one. The first stays live
        // because its particles are at most 0.2 s old out of 0.3 s.
        emitter.Stop();
        emitter.Play();
        _host.Frames(1, 0.1f);
        Assert.NotSame(first, emitter.Handle);
        Assert.True(first.IsAlive);
        Assert.Equal([first, emitter.Handle!], _host.Runtime.Effects.Live);
    }
}
