using System.Numerics;

namespace Engine;

/// <summary>
/// Render interpolation of fixed-step motion. Steps of 0.02 s on a 60 Hz display leave one frame in six without a
/// step, so motion drawn where the last step left it judders. Each tracked object (every 2D body) is drawn instead
/// between where it began and where it ended the last step, by the share of a step the loop's accumulator holds:
/// up to one step behind the simulation, but moving every frame. Only the picture moves; transforms keep the
/// simulation's values, and an object teleported, or moved farther than <see cref="SnapDistance"/>, is drawn where it is.
/// </summary>
public sealed class MotionInterpolation
{
    private sealed class Motion
    {
        public Vector3 Start;
        public Vector3 End;
        public bool Jumped = true;
    }

    private readonly Dictionary<Transform, Motion> _tracks = new();

    public bool Enabled { get; set; } = true;

    /// <summary>A step that carries an object farther than this is a jump (a warp, a continue), drawn at once.</summary>
    public float SnapDistance { get; set; } = 8f;

    /// <summary>Share of a step, 0 … 1, that the accumulator holds after this frame's steps.</summary>
    public float Fraction { get; private set; } = 1f;

    public void Track(Transform transform)
    {
        if (!_tracks.ContainsKey(transform)) _tracks[transform] = new Motion { Start = transform.Position, End = transform.Position };
    }

    public void Untrack(Transform transform) => _tracks.Remove(transform);

    /// <summary>The object was set to a new place: it is drawn there, not on its way there, until the next step.</summary>
    public void Teleported(Transform transform)
    {
        if (_tracks.TryGetValue(transform, out var track)) track.Jumped = true;
    }

    internal void BeginStep()
    {
        foreach (var (transform, track) in _tracks)
        {
            track.Start = transform.Position;
            track.Jumped = false;
        }
    }

    internal void EndStep()
    {
        foreach (var (transform, track) in _tracks) track.End = transform.Position;
    }

    internal void EndFrameSteps(float accumulator, float fixedStep) => Fraction = Math.Clamp(accumulator / fixedStep, 0f, 1f);

    /// <summary>Where the object is drawn this frame minus where it is; zero when it is not tracked or snaps.</summary>
    public Vector3 OffsetOf(Transform transform) => TryOffset(transform, out var offset) ? offset : Vector3.Zero;

    public Vector3 DrawnPosition(Transform transform) => transform.Position + OffsetOf(transform);

    /// <summary>False for an object that is not tracked; else its drawing offset (zero while interpolation is off).</summary>
    internal bool TryOffset(Transform transform, out Vector3 offset)
    {
        offset = Vector3.Zero;
        if (!_tracks.TryGetValue(transform, out var track)) return false;
        if (!Enabled || track.Jumped) return true;
        var limit = SnapDistance * SnapDistance;
        var moved = track.End - track.Start;
        // Also moved since the step (code between steps): drawn where it is.
        if (moved.LengthSquared() > limit || Vector3.DistanceSquared(transform.Position, track.End) > limit) return true;
        offset = (Fraction - 1f) * moved;
        return true;
    }
}
