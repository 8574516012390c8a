using System.Numerics;

namespace Engine;

/// <summary>
/// A perspective (or orthographic) view of the world, which is left-handed (x right, y up, z into the screen), as is OpenGL's clip
/// space: world points go to the GPU through <see cref="ViewProjection"/> unchanged, with no z flip of their own.
/// </summary>
public readonly struct WorldCamera
{
    public const string MainCameraName = "MainCamera";

    /// <param name="orthographicSize">Half the picture's height in world units for an orthographic view; null for perspective.</param>
    public WorldCamera(Vector3 position, Quaternion rotation, float fieldOfViewDegrees, float near, float far, float aspect, Color background, float? orthographicSize = null)
    {
        Position = position;
        Rotation = Quaternion.Normalize(rotation);
        FieldOfView = fieldOfViewDegrees;
        Near = near;
        Far = far;
        Aspect = aspect;
        Background = background;
        OrthographicSize = orthographicSize;
    }

    public Vector3 Position { get; }
    public Quaternion Rotation { get; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; }
    public float Near { get; }
    public float Far { get; }

    /// <summary>Width over height of the picture.</summary>
    public float Aspect { get; }
    public Color Background { get; }
    public float? OrthographicSize { get; }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>World to camera space (row vectors), the camera looking along its +z.</summary>
    public Matrix4x4 View => Matrix4x4.CreateTranslation(-Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Rotation));

    /// <summary>Camera space to OpenGL clip space: depth -1 at the near plane, 1 at the far plane.</summary>
    public Matrix4x4 Projection
    {
        get
        {
            if (OrthographicSize is { } size)
                return new Matrix4x4(
                    1f / (size * Aspect), 0, 0, 0,
                    0, 1f / size, 0, 0,
                    0, 0, 2f / (Far - Near), 0,
                    0, 0, -(Far + Near) / (Far - Near), 1);
            var f = 1f / MathF.Tan(FieldOfView * MathF.PI / 360f);
            return new Matrix4x4(
                f / Aspect, 0, 0, 0,
                0, f, 0, 0,
                0, 0, (Far + Near) / (Far - Near), 1,
                0, 0, -2f * Far * Near / (Far - Near), 0);
        }
    }

    public Matrix4x4 ViewProjection => View * Projection;

    /// <summary>Distance of a point in front of the camera, along its view direction (what back-to-front sorting uses).</summary>
    public float DepthOf(Vector3 world) => Vector3.Dot(world - Position, Forward);

    /// <summary>Where a world point lands in the picture, in canvas units (origin at the centre, y up); null behind the camera.</summary>
    public Vector2? WorldToCanvas(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjection);
        if (clip.W <= 0f) return null;
        return new Vector2(clip.X / clip.W * Display.DesignWidth / 2f, clip.Y / clip.W * Display.DesignHeight / 2f);
    }

    public static WorldCamera From(Camera camera) =>
        new(camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView, camera.NearClip, camera.FarClip,
            Display.DesignWidth / Display.DesignHeight, camera.Background, camera.Orthographic ? camera.OrthographicSize : null);

    /// <summary>The play camera: the active camera of the object named "MainCamera", else the first active camera.</summary>
    public static Camera? FindPlayCamera(IEnumerable<Scene> scenes)
    {
        Camera? first = null;
        foreach (var scene in scenes)
            foreach (var go in scene.AllObjects())
            {
                if (!go.ActiveInHierarchy || go.GetComponent<Camera>() is not { IsActiveAndEnabled: true } camera) continue;
                if (go.Name == MainCameraName) return camera;
                first ??= camera;
            }
        return first;
    }
}
