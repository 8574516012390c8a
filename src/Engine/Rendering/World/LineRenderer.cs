using System.Numerics;

namespace Engine;

/// <summary>
/// A line through world points, drawn as a ribbon of <see cref="Width"/> turned toward the camera, its colour
/// running from <see cref="Color"/> to <see cref="EndColor"/> along its length; blended and sorted like a sprite.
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

    public int SortingOrder { get; set; }

    /// <summary>One quad per segment of non-zero length, each bottom edge at the segment's start.</summary>
    public List<WorldQuad> ComputeRibbon(Vector3 cameraPosition)
    {
        var quads = new List<WorldQuad>();
        var n = Positions.Count;
        if (n < 2) return quads;
        var along = new float[n];
        for (var i = 1; i < n; i++) along[i] = along[i - 1] + Vector3.Distance(Positions[i - 1], Positions[i]);
        var total = along[^1];
        var sides = new Vector3[n];
        var lastSide = Vector3.UnitY;
        for (var i = 0; i < n; i++)
        {
            // At joints, the mean of both segment directions keeps neighbouring quads joined.
            var tangent = Unit(Positions[Math.Min(i + 1, n - 1)] - Positions[i]) + Unit(Positions[i] - Positions[Math.Max(i - 1, 0)]);
            var side = Unit(Vector3.Cross(tangent, cameraPosition - Positions[i]));
            sides[i] = lastSide = side == Vector3.Zero ? lastSide : side;
        }
        var end = EndColor ?? Color;
        for (var i = 0; i + 1 < n; i++)
        {
            if (along[i + 1] - along[i] <= 1e-6f) continue;
            var (a, b) = (Positions[i], Positions[i + 1]);
            var (sa, sb) = (sides[i] * (Width / 2f), sides[i + 1] * (Width / 2f));
            var ca = Color.Lerp(Color, end, along[i] / total);
            var cb = Color.Lerp(Color, end, along[i + 1] / total);
            quads.Add(new WorldQuad(a + sa, a - sa, b - sb, b + sb, WorldQuad.FullUv, ca, cb));
        }
        return quads;
    }

    private static Vector3 Unit(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Zero;

    internal override void AddTo(WorldFrame frame)
    {
        if (Positions.Count < 2 || Width <= 0f) return;
        var first = frame.QuadCount;
        foreach (var quad in ComputeRibbon(frame.Camera.Position)) frame.AddQuad(quad);
        var center = Vector3.Zero;
        foreach (var p in Positions) center += p;
        frame.CloseBatch(first, WorldMaterial.Plain, frame.DepthOf(center / Positions.Count), SortingOrder, opaque: false);
    }
}
