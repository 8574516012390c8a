using System.Numerics;

namespace Engine;

/// <summary>
/// Render interpolation of fixed-step motion. Steps of 0.02 s on a 60 Hz display leave one frame in six without a
/// step, so motion drawn where the last step left it judders. Each tracked object (every 2D body) is drawn instead
/// between where and how turned it began and ended the last step, by the share of a step the loop's accumulator
/// holds: up to one step behind the simulation, but moving every frame. Only the picture moves; transforms keep the
/// simulation's values. An object teleported, or moved farther than <see cref="SnapDistance"/>, is drawn where it
/// is; one turned further than <see cref="SnapAngle"/> in a step, or turned by code since, is drawn as it is turned.
/// </summary>
public sealed class MotionInterpolation
{
    private sealed class Motion
    {
        public Vector3 Start;
        public Vector3 End;
        public Quaternion StartTurn = Quaternion.Identity;
        public Quaternion EndTurn = Quaternion.Identity;
        public bool Jumped = true;
    }

    private readonly Dictionary<Transform, Motion> _tracks = new();

    public bool Enabled { get; set; } = true;

    /// <summary>A step that carries an object farther than this is a jump (a warp, a continue), drawn at once.</summary>
    public float SnapDistance { get; set; } = 8f;

    /// <summary>A step that turns an object further than this (degrees) is a flip, drawn at once.</summary>
    public float SnapAngle { get; set; } = 90f;

    /// <summary>Share of a step, 0 … 1, that the accumulator holds after this frame's steps.</summary>
    public float Fraction { get; private set; } = 1f;

    public void Track(Transform transform)
    {
        if (!_tracks.ContainsKey(transform))
            _tracks[transform] = new Motion { Start = transform.Position, End = transform.Position, StartTurn = transform.Rotation, EndTurn = transform.Rotation };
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
            track.StartTurn = transform.Rotation;
            track.Jumped = false;
        }
    }

    internal void EndStep()
    {
        foreach (var (transform, track) in _tracks)
        {
            track.End = transform.Position;
            track.EndTurn = transform.Rotation;
        }
    }

    internal void EndFrameSteps(float accumulator, float fixedStep) => Fraction = Math.Clamp(accumulator / fixedStep, 0f, 1f);

    /// <summary>Where the object is drawn this frame minus where it is; zero when it is not tracked or snaps.</summary>
    public Vector3 OffsetOf(Transform transform) => TryCorrection(transform, out var c) ? c.Offset : Vector3.Zero;

    public Vector3 DrawnPosition(Transform transform) => transform.Position + OffsetOf(transform);

    /// <summary>How the object is turned in this frame's picture.</summary>
    public Quaternion DrawnRotation(Transform transform) =>
        TryCorrection(transform, out var c) ? Quaternion.Normalize(c.Turn * transform.Rotation) : transform.Rotation;

    /// <summary>False for an object that is not tracked; else how its picture is moved and turned (nothing while interpolation is off).</summary>
    internal bool TryCorrection(Transform transform, out DrawCorrection correction)
    {
        correction = DrawCorrection.None;
        if (!_tracks.TryGetValue(transform, out var track)) return false;
        if (!Enabled || track.Jumped) return true;
        var limit = SnapDistance * SnapDistance;
        var moved = track.End - track.Start;
        // Also moved since the step (code between steps): drawn where it is.
        if (moved.LengthSquared() > limit || Vector3.DistanceSquared(transform.Position, track.End) > limit) return true;
        correction = new DrawCorrection(transform.Position, DrawnTurn(transform, track), (Fraction - 1f) * moved);
        return true;
    }

    /// <summary>The turn that takes the object from how it is turned now to how it is drawn.</summary>
    private Quaternion DrawnTurn(Transform transform, Motion track)
    {
        const float turnedByCode = 1e-3f;
        var now = transform.Rotation;
        if (AngleBetween(now, track.EndTurn) > turnedByCode) return Quaternion.Identity;
        if (AngleBetween(track.StartTurn, track.EndTurn) > SnapAngle * MathF.PI / 180f) return Quaternion.Identity;
        var drawn = Quaternion.Slerp(track.StartTurn, track.EndTurn, Fraction);
        return Quaternion.Normalize(drawn * Quaternion.Inverse(now));
    }

    private static float AngleBetween(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f));
}

/// <summary>How a tracked object's picture (and everything under it) is drawn: turned about the object's place, then moved.</summary>
internal readonly record struct DrawCorrection(Vector3 Pivot, Quaternion Turn, Vector3 Offset)
{
    public static readonly DrawCorrection None = new(Vector3.Zero, Quaternion.Identity, Vector3.Zero);

    public bool IsNone => Offset == Vector3.Zero && Turn.IsIdentity;

    public Vector3 Apply(Vector3 point) => (Turn.IsIdentity ? point : Pivot + Vector3.Transform(point - Pivot, Turn)) + Offset;
}
