/*
 * Checks 3D trigger volumes in two ways: by asking two placed volumes whether they overlap, and by
 * stepping physics while one moves through another and logging the callbacks. Volume builds the
 * objects in the active scene of the engine the test instance owns. xUnit makes a new instance for
 * each test case and disposes it afterwards, so volumes do not carry over.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class TriggerWorld3DTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private (GameObject Go, TriggerVolume3D Volume) Volume(string name, Vector3 at, TriggerShape3D shape)
    {
        var go = GameObject.Create(name, scene: _engine.Runtime.Scenes.ActiveScene);
        go.Transform.Position = at;
        var v = go.AddComponent<TriggerVolume3D>();
        v.Shape = shape;
        return (go, v);
    }

    /// <summary>
    /// Sizes stay at their defaults, for which the expected results put contact at a centre
    /// distance of 1, so 0.99 and 1.01 fall either side of it.
    /// </summary>
    [Theory]
    [InlineData(TriggerShape3D.Box, TriggerShape3D.Box, 0.99f, true)]
    [InlineData(TriggerShape3D.Box, TriggerShape3D.Box, 1.01f, false)]
    [InlineData(TriggerShape3D.Sphere, TriggerShape3D.Sphere, 0.99f, true)]
    [InlineData(TriggerShape3D.Sphere, TriggerShape3D.Box, 0.99f, true)]
    [InlineData(TriggerShape3D.Sphere, TriggerShape3D.Box, 1.01f, false)]
    public void Overlap_follows_the_shapes(TriggerShape3D a, TriggerShape3D b, float distance, bool overlap)
    {
        var (_, va) = Volume("A", Vector3.Zero, a);
        var (_, vb) = Volume("B", new Vector3(distance, 0, 0), b);
        Assert.Equal(overlap, va.Overlaps(vb));
    }

    [Fact]
    public void A_volume_passing_through_another_gets_enter_stays_and_exit()
    {
        var (mover, _) = Volume("Mover", new Vector3(-3, 0, 0), TriggerShape3D.Sphere);
        var (target, _) = Volume("Target", Vector3.Zero, TriggerShape3D.Box);
        var log = target.AddComponent<Log3D>();

        // Steps of 0.5 are exact in float, so x hits -1 and 1 precisely. Touching there counts as
        // overlap, and the exit comes at 1.5.
        for (var x = -3f; x <= 3f; x += 0.5f)
        {
            mover.Transform.Position = new Vector3(x, 0, 0);
            _engine.Runtime.Physics3D.Step();
        }

        // Overlapping from x = -1 to 1: five positions, then out.
        Assert.Equal(["enter", "stay", "stay", "stay", "stay", "exit"], log.Kinds);
    }

    private sealed class Log3D : Component, ITriggerHandler3D
    {
        public readonly List<string> Kinds = new();
        public void OnTriggerEnter3D(TriggerVolume3D other) => Kinds.Add("enter");
        public void OnTriggerStay3D(TriggerVolume3D other) => Kinds.Add("stay");
        public void OnTriggerExit3D(TriggerVolume3D other) => Kinds.Add("exit");
    }
}
