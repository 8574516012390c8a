/*
 * Turns an object each frame so that its z axis lies along the line to a point just in front of a
 * camera. Start finds the camera, records the listed objects' local rotations and resolves an
 * optional callback by name. LateUpdate depends on all three, building the rotation with
 * LookRotation and then rewriting the listed objects' rotations from it.
 */
using System.Numerics;
using System.Reflection;
using Engine;

namespace Game.MainScene;

/// <summary>A child whose rotation is kept fixed relative to the billboard's own.</summary>
public sealed class RotateInfo
{
    public GameObject? targetObject;
    public Quaternion rotation = Quaternion.Identity;
}

/// <summary>Turns its object toward a camera after every frame (sprites in the 3D world).</summary>
public sealed class Billboard : Component
{
    public Camera? targetCamera;
    public bool billboarding = true;
    public bool notRotPitch;
    public bool flipX;
    public Component? scriptCallback;
    public string funcCallback = "";
    public List<GameObject> ignoreRotation = new();
    private readonly List<RotateInfo> ignoreRorateInfo = new();
    private MethodInfo? _callback;

    public void SetFlipX(bool isFlip) => flipX = isFlip;

    protected override void Start()
    {
        targetCamera ??= Runtime.Find("MainCamera", includeInactive: true)?.GetComponent<Camera>();
        foreach (var go in ignoreRotation) ignoreRorateInfo.Add(new RotateInfo { targetObject = go, rotation = go.Transform.LocalRotation });
        // Resolved once, so later changes to the name have no effect; only a parameterless
        // instance method matches, and a wrong name throws here.
        if (scriptCallback != null && funcCallback.Length > 0)
            _callback = scriptCallback.GetType().GetMethod(funcCallback, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
                ?? throw new InvalidOperationException($"{scriptCallback.GetType().Name} has no operation '{funcCallback}'.");
    }

    protected override void LateUpdate()
    {
        if (!billboarding || targetCamera is null) return;
        // Runs before the camera pose and flipX are read, so a change it makes to them counts in
        // this same frame.
        _callback?.Invoke(scriptCallback, null);
        var q = targetCamera.Transform.Rotation;
        var cam = targetCamera.Transform.Position;
        var t = cam + Vector3.Transform(-Vector3.UnitZ, q);
        var up = notRotPitch ? Vector3.UnitY : Vector3.Transform(Vector3.UnitY, q);
        var rotation = LookRotation(t - Transform.Position, up);
        // Concatenate applies its first argument first: the half turn is about the object's own y
        // axis, leaving -z toward the camera.
        if (!flipX) rotation = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI), rotation);
        Transform.Rotation = rotation;
        foreach (var info in ignoreRorateInfo)
            if (info.targetObject is { } go) go.Transform.LocalRotation = Quaternion.Concatenate(rotation, info.rotation);
    }

    /// <summary>The rotation whose forward (+z) is <paramref name="forward"/> and whose up is as close to <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        // Up parallel to forward gives a zero cross product, which would normalize to NaN; forward
        // (0,1,0) gets r = (-1,0,0) instead.
        if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(Vector3.UnitZ, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // System.Numerics multiplies row vectors, so the rows are the rotated x, y and z axes.
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
