using System.Numerics;

namespace Engine;

/// <summary>A live particle as it looks now: world position, size in world units, colour and turn in degrees.</summary>
public readonly record struct ParticleSample(Vector3 Position, float Size, Color Color, float RotationDegrees)
{
    /// <summary>The particle as a square facing the camera, turned counter-clockwise as the camera sees it.</summary>
    public WorldQuad Billboard(WorldCamera camera)
    {
        var angle = RotationDegrees * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(angle);
        var half = Size / 2f;
        var right = (camera.Right * cos + camera.Up * sin) * half;
        var up = (camera.Up * cos - camera.Right * sin) * half;
        return new WorldQuad(Position - right - up, Position + right - up, Position + right + up, Position - right + up, WorldQuad.FullUv, Color, Color);
    }
}
