using System.Numerics;

namespace Engine;

/// <summary>
/// A line through world points, drawn as a ribbon of <see cref="Width"/> turned toward the camera, its colour
/// running from <see cref="Color"/> to <see cref="EndColor"/> along its length, over an optional darker rim; blended
/// and sorted like a sprite.
/// </summary>
public sealed class LineRenderer : WorldVisual
{
    public List<Vector3> Positions { get; set; } = new();

    /// <summary>Number of points; growing repeats the last point (or the origin), shrinking drops points from the end.</summary>
    public int PositionCount
    {
        get => Positions.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value < Positions.Count) Positions.RemoveRange(value, Positions.Count - value);
            var fill = Positions.Count > 0 ? Positions[^1] : Vector3.Zero;
            while (Positions.Count < value) Positions.Add(fill);
        }
    }

    public void SetPosition(int index, Vector3 position) => Positions[index] = position;

    public float Width { get; set; } = 0.1f;
    public Color Color { get; set; } = Color.White;

    /// <summary>Colour at the last point; null keeps <see cref="Color"/> all along.</summary>
    public Color? EndColor { get; set; }

    /// <summary>A rim drawn under the line, so a light line reads over light and dark backdrops alike; null for none.</summary>
    public Color? OutlineColor { get; set; }

    /// <summary>How far the rim reaches beyond the line on every side, in world units.</summary>
    public float OutlineWidth { get; set; } = 0.05f;

    public int SortingOrder { get; set; }

    /// <summary>One quad per segment of non-zero length, each bottom edge at the segment's start.</summary>
    public List<WorldQuad> ComputeRibbon(Vector3 cameraPosition) => Ribbon(Positions, cameraPosition, Width, Color, EndColor ?? Color);

    /// <summary>
    /// The rim's quads: a ribbon wider by <see cref="OutlineWidth"/> on each side and longer by it at both ends,
    /// fading as the line fades; empty without <see cref="OutlineColor"/>.
    /// </summary>
    public List<WorldQuad> ComputeOutline(Vector3 cameraPosition)
    {
        if (OutlineColor is not { } rim || Positions.Count < 2 || OutlineWidth <= 0f) return new();
        var points = new List<Vector3>(Positions);
        points[0] += Unit(points[0] - points[1]) * OutlineWidth;
        points[^1] += Unit(points[^1] - points[^2]) * OutlineWidth;
        var end = EndColor ?? Color;
        var fade = Color.A > 0f ? end.A / Color.A : 1f;
        return Ribbon(points, cameraPosition, Width + 2f * OutlineWidth, rim, rim with { A = rim.A * fade });
    }

    private static List<WorldQuad> Ribbon(List<Vector3> positions, Vector3 cameraPosition, float width, Color start, Color end)
    {
        var quads = new List<WorldQuad>();
        var n = positions.Count;
        if (n < 2) return quads;
        var along = new float[n];
        for (var i = 1; i < n; i++) along[i] = along[i - 1] + Vector3.Distance(positions[i - 1], positions[i]);
        var total = along[^1];
        var sides = new Vector3[n];
        var lastSide = Vector3.UnitY;
        for (var i = 0; i < n; i++)
        {
            // At joints, the mean of both segment directions keeps neighbouring quads joined.
            var tangent = Unit(positions[Math.Min(i + 1, n - 1)] - positions[i]) + Unit(positions[i] - positions[Math.Max(i - 1, 0)]);
            var side = Unit(Vector3.Cross(tangent, cameraPosition - positions[i]));
            sides[i] = lastSide = side == Vector3.Zero ? lastSide : side;
        }
        for (var i = 0; i + 1 < n; i++)
        {
            if (along[i + 1] - along[i] <= 1e-6f) continue;
            var (a, b) = (positions[i], positions[i + 1]);
            var (sa, sb) = (sides[i] * (width / 2f), sides[i + 1] * (width / 2f));
            var ca = Color.Lerp(start, end, along[i] / total);
            var cb = Color.Lerp(start, end, along[i + 1] / total);
            quads.Add(new WorldQuad(a + sa, a - sa, b - sb, b + sb, WorldQuad.FullUv, ca, cb));
        }
        return quads;
    }

    private static Vector3 Unit(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Zero;

    internal override void AddTo(WorldFrame frame)
    {
        if (Positions.Count < 2 || Width <= 0f) return;
        var first = frame.QuadCount;
        // The rim first: quads of a batch draw in order.
        foreach (var quad in ComputeOutline(frame.Camera.Position)) frame.AddQuad(quad);
        foreach (var quad in ComputeRibbon(frame.Camera.Position)) frame.AddQuad(quad);
        var center = Vector3.Zero;
        foreach (var p in Positions) center += p;
        frame.CloseBatch(first, WorldMaterial.Plain, frame.DepthOf(center / Positions.Count), SortingOrder, opaque: false);
    }
}
