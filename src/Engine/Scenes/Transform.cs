using System.Numerics;
using System.Runtime.Intrinsics;

namespace Engine;

/// <summary>Position, rotation and scale of an object relative to its parent, with the world matrix derived from the chain.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    // World values derived from the chain of parents, kept until this transform or one above it changes. A transform
    // holds a cached value only while its parent holds one, so a change need not go below a transform that holds none.
    private Matrix4x4 _world;
    private Matrix4x4 _worldInverse;
    private Quaternion _worldRotation;
    private Vector3 _worldEuler;
    private bool _hasWorld;
    private bool _hasWorldInverse;
    private bool _hasWorldRotation;
    private bool _hasWorldEuler;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    // Bodies write their objects' places after every step, mostly unchanged: an identical value keeps what is derived from it.
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { if (!Same(_localPosition, value)) { _localPosition = value; Moved(); } }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var q = Quaternion.Normalize(value);
            if (!Same(_localRotation.AsVector4(), q.AsVector4())) { _localRotation = q; Moved(); }
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { if (!Same(_localScale, value)) { _localScale = value; Moved(); } }
    }

    /// <summary>The same bits (so 0 and −0 differ, and a NaN equals itself).</summary>
    private static bool Same(Vector3 a, Vector3 b) => Same(a.AsVector4(), b.AsVector4());

    private static bool Same(Vector4 a, Vector4 b) => a.AsVector128().AsInt32().Equals(b.AsVector128().AsInt32());

    /// <summary>Local rotation as Euler angles in degrees (applied Z, then X, then Y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEulerDegrees(_localRotation);
        set => LocalRotation = EulerMath.FromEulerDegrees(value);
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Local-to-world matrix (row vectors: world = local * parents).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (_hasWorld) return _world;
            _world = Parent is null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;
            _hasWorld = true;
            return _world;
        }
    }

    /// <summary>World-to-local matrix, the inverse of <see cref="WorldMatrix"/>.</summary>
    private Matrix4x4 WorldInverse
    {
        get
        {
            if (_hasWorldInverse) return _worldInverse;
            Matrix4x4.Invert(WorldMatrix, out _worldInverse);
            _hasWorldInverse = true;
            return _worldInverse;
        }
    }

    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Vector3.Transform(_localPosition, Parent.WorldMatrix);
        set => LocalPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldInverse);
    }

    public Quaternion Rotation
    {
        get
        {
            if (_hasWorldRotation) return _worldRotation;
            _worldRotation = Parent is null ? _localRotation : Quaternion.Normalize(Quaternion.Concatenate(_localRotation, Parent.Rotation));
            _hasWorldRotation = true;
            return _worldRotation;
        }
        set => LocalRotation = Parent is null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(Parent.Rotation));
    }

    /// <summary>World rotation as Euler angles in degrees; bodies read it before and after every step.</summary>
    public Vector3 EulerAngles
    {
        get
        {
            if (_hasWorldEuler) return _worldEuler;
            _worldEuler = EulerMath.ToEulerDegrees(Rotation);
            _hasWorldEuler = true;
            return _worldEuler;
        }
        set => Rotation = EulerMath.FromEulerDegrees(value);
    }

    public Vector3 LossyScale => Parent is null ? _localScale : _localScale * Parent.LossyScale;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldInverse);

    /// <summary>This transform's or a parent's local values changed: the world values below are derived anew when asked.</summary>
    private void Moved()
    {
        if (!_hasWorld && !_hasWorldInverse && !_hasWorldRotation) return;
        _hasWorld = _hasWorldInverse = _hasWorldRotation = _hasWorldEuler = false;
        foreach (var child in _children) child.Moved();
    }

    /// <summary>Re-parents this transform; keeps the local values unless <paramref name="keepWorld"/> is set.</summary>
    public void SetParent(Transform? parent, bool keepWorld = false)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant.");

        var world = Position;
        var worldRotation = Rotation;
        var wasActive = GameObject.ActiveInHierarchy;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        Moved();
        if (keepWorld) { Position = world; Rotation = worldRotation; }
        GameObject.OnParentChanged(wasActive);
    }

    public int SiblingIndex => Parent?._children.IndexOf(this) ?? GameObject.Scene?.RootIndexOf(GameObject) ?? 0;

    public void SetAsLastSibling()
    {
        if (Parent is null) return;
        Parent._children.Remove(this);
        Parent._children.Add(this);
    }

    /// <summary>Finds a descendant by a relative path of child names, such as "Menu/Item_3".</summary>
    public Transform? Find(string relativePath) => ObjectPath.FindRelative(this, relativePath);
}
