/*
 * Detects overlaps between trigger volumes and reports them without moving anything. Volumes add
 * themselves to the world when enabled and leave it when disabled. Each step tests the registered
 * pairs, compares the result with the pairs kept from the step before, and from the difference
 * sends enter, stay or exit to the handlers on both objects.
 */
using System.Numerics;

namespace Engine;

public enum TriggerShape3D { Box, Sphere }

/// <summary>A 3D trigger volume: an axis-aligned box (scaled by the object) or a sphere, reporting overlaps only.</summary>
public sealed class TriggerVolume3D : Component
{
    private static long _nextId;
    /// <summary>
    /// Ids rise in the order volumes are constructed and stay fixed for life, which gives a pair
    /// one stable order whatever the registration order.
    /// </summary>
    internal long Id { get; } = Interlocked.Increment(ref _nextId);

    public TriggerShape3D Shape { get; set; } = TriggerShape3D.Box;
    public Vector3 Size { get; set; } = Vector3.One;
    public float Radius { get; set; } = 0.5f;
    public Vector3 Center { get; set; }
    public string Tag => GameObject.Tag;

    protected override void OnEnable() => Runtime.Physics3D.Register(this);
    protected override void OnDisable() => Runtime.Physics3D.Unregister(this);

    internal Vector3 WorldCenter => Transform.TransformPoint(Center);
    /// <summary>
    /// The absolute scale keeps a mirrored object's extents positive: size 2 at scale -3 gives 3.
    /// Rotation is left out, so the box stays aligned to the world axes.
    /// </summary>
    internal Vector3 HalfExtents => Size * Vector3.Abs(Transform.LossyScale) / 2f;
    internal float WorldRadius => Radius * MathF.Max(MathF.Abs(Transform.LossyScale.X), MathF.Max(MathF.Abs(Transform.LossyScale.Y), MathF.Abs(Transform.LossyScale.Z)));

    internal bool Overlaps(TriggerVolume3D o)
    {
        if (Shape == TriggerShape3D.Sphere && o.Shape == TriggerShape3D.Sphere)
        {
            var r = WorldRadius + o.WorldRadius;
            return Vector3.DistanceSquared(WorldCenter, o.WorldCenter) <= r * r;
        }
        if (Shape == TriggerShape3D.Box && o.Shape == TriggerShape3D.Box)
        {
            var d = Vector3.Abs(WorldCenter - o.WorldCenter);
            var e = HalfExtents + o.HalfExtents;
            return d.X <= e.X && d.Y <= e.Y && d.Z <= e.Z;
        }
        var (box, sphere) = Shape == TriggerShape3D.Box ? (this, o) : (o, this);
        var c = sphere.WorldCenter;
        // The box point nearest the sphere's centre. A centre inside the box clamps to itself, so
        // the distance is 0 and they overlap.
        var closest = Vector3.Clamp(c, box.WorldCenter - box.HalfExtents, box.WorldCenter + box.HalfExtents);
        return Vector3.DistanceSquared(c, closest) <= sphere.WorldRadius * sphere.WorldRadius;
    }
}

/// <summary>Receives the overlaps of the trigger volumes on its object.</summary>
public interface ITriggerHandler3D
{
    void OnTriggerEnter3D(TriggerVolume3D other) { }
    void OnTriggerStay3D(TriggerVolume3D other) { }
    void OnTriggerExit3D(TriggerVolume3D other) { }
}

/// <summary>The few 3D sensors of the game: overlaps tested pairwise each time the game steps it.</summary>
public sealed class TriggerWorld3D
{
    private readonly List<TriggerVolume3D> _volumes = new();
    private HashSet<(TriggerVolume3D, TriggerVolume3D)> _previous = new(ReferencePairs<TriggerVolume3D, TriggerVolume3D>.Instance);
    private HashSet<(TriggerVolume3D, TriggerVolume3D)> _current = new(ReferencePairs<TriggerVolume3D, TriggerVolume3D>.Instance);

    internal void Register(TriggerVolume3D v) { if (!_volumes.Contains(v)) _volumes.Add(v); }
    internal void Unregister(TriggerVolume3D v) => _volumes.Remove(v);

    public int VolumeCount => _volumes.Count;

    public void Step()
    {
        _current.Clear();
        // Kind is 0 for enter, 1 for stay, 2 for exit. Events are gathered first and sent after
        // the sets are swapped, because a handler may enable or disable volumes and so change the
        // list being walked.
        var events = new List<(TriggerVolume3D A, TriggerVolume3D B, int Kind)>();
        for (var i = 0; i < _volumes.Count; i++)
            for (var j = i + 1; j < _volumes.Count; j++)
            {
                var (a, b) = (_volumes[i], _volumes[j]);
                if (a.GameObject == b.GameObject || !a.Overlaps(b)) continue;
                var key = Key(a, b);
                _current.Add(key);
                events.Add((key.Item1, key.Item2, _previous.Contains(key) ? 1 : 0));
            }
        // Pairs that are gone now have ended, including those where a volume was unregistered
        // since the last step.
        foreach (var key in _previous)
            if (!_current.Contains(key)) events.Add((key.Item1, key.Item2, 2));
        (_previous, _current) = (_current, _previous);

        foreach (var (a, b, kind) in events)
        {
            Send(a, b, kind);
            Send(b, a, kind);
        }
    }

    /// <summary>
    /// A volume that is disabled and enabled again moves to the end of the list, which can flip a
    /// pair. Ordering by id keeps 3 and 7 as (3, 7), so the lookup still finds it.
    /// </summary>
    private static (TriggerVolume3D, TriggerVolume3D) Key(TriggerVolume3D a, TriggerVolume3D b) => a.Id <= b.Id ? (a, b) : (b, a);

    private static void Send(TriggerVolume3D self, TriggerVolume3D other, int kind)
    {
        // Checked at each send, since an earlier handler in the same step may have destroyed or
        // deactivated this side.
        if (self.IsDestroyed || !self.GameObject.ActiveInHierarchy) return;
        foreach (var h in self.GameObject.GetComponents<ITriggerHandler3D>())
        {
            if (h is not Component { IsActiveAndEnabled: true }) continue;
            if (kind == 0) h.OnTriggerEnter3D(other);
            else if (kind == 1) h.OnTriggerStay3D(other);
            else h.OnTriggerExit3D(other);
        }
    }
}
