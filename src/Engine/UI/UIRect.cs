using System.Numerics;

namespace Engine;

/// <summary>
/// A rectangle of the UI: centred on its object's local position (canvas units, y up), with a size, and a group
/// alpha that multiplies everything drawn inside it.
/// </summary>
public class UIRect : Component
{
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>Opacity of this rectangle and all its children (0 … 1).</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>Set, the rectangle's children get no clicks (like a disabled panel).</summary>
    public bool BlocksChildren { get; set; }

    /// <summary>Clips children to this rectangle when drawing and hit-testing (scroll views).</summary>
    public bool ClipChildren { get; set; }

    public Vector2 LocalPosition
    {
        get => new(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        set => Transform.LocalPosition = new Vector3(value, Transform.LocalPosition.Z);
    }

    /// <summary>Product of the group alphas from the canvas down to this rectangle.</summary>
    public float EffectiveAlpha
    {
        get
        {
            var a = 1f;
            for (var t = Transform; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<UIRect>() is { } r) a *= r.Alpha;
            return a;
        }
    }

    /// <summary>Maps the unit square (-0.5 … 0.5) to canvas units through this rectangle and its parents.</summary>
    public Matrix3x2 CanvasMatrix
    {
        get
        {
            var m = Transform.WorldMatrix;
            var unit = Matrix3x2.CreateScale(Size);
            return unit * new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
        }
    }

    /// <summary>True when a canvas point lies inside the rectangle, rotation and scale included.</summary>
    public bool Contains(Vector2 canvasPoint)
    {
        if (!Matrix3x2.Invert(CanvasMatrix, out var inverse)) return false;
        var p = Vector2.Transform(canvasPoint, inverse);
        return p.X >= -0.5f && p.X <= 0.5f && p.Y >= -0.5f && p.Y <= 0.5f;
    }
}

/// <summary>Root of a UI tree: 256 x 384 canvas units centred on the screen. Higher sorting orders draw on top.</summary>
public sealed class UICanvas : UIRect
{
    public int SortingOrder { get; set; }

    public UICanvas() => Size = new Vector2(Display.DesignWidth, Display.DesignHeight);

    protected override void OnEnable() => Runtime.EnabledCanvases.Add(this);

    protected override void OnDisable() => Runtime.EnabledCanvases.Remove(this);
}
