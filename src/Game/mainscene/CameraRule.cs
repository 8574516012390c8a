using System.Numerics;

namespace Game.MainScene;

/// <summary>Where the play camera goes after each frame, from the heroine's position and the boss framing.</summary>
public static class CameraRule
{
    /// <summary>Share of the vertical distance the camera closes each frame.</summary>
    public const float VerticalEasing = 0.2f;
    public const float ShakeAmplitude = 0.2f;
    /// <summary>The middle of the third boss's arena, which is no wider than the picture: the camera holds it there so the whole fight shows.</summary>
    public const float Boss3ArenaCentreX = 2f;

    /// <param name="p">The heroine's position.</param>
    /// <param name="c">The camera's current position.</param>
    public static Vector3 Next(Vector3 p, Vector3 c, float cameraRate, float cameraOffset, float shakeTime)
    {
        var (tx, ty) = Target(p.X, p.Y, c.X);
        ty = ty * (1f - cameraRate) + cameraOffset * cameraRate;
        var s = shakeTime > 0f ? MathF.Sin(10f * MathF.PI * shakeTime) : 0f;
        return new Vector3(tx + ShakeAmplitude * s, VerticalEasing * ty + (1f - VerticalEasing) * c.Y + ShakeAmplitude * s, c.Z);
    }

    /// <summary>The camera's target by the heroine's height: sky arena, wide upper stages, boss-3 arena, the rest.</summary>
    public static (float X, float Y) Target(float px, float py, float cx) => py switch
    {
        >= 800f => (0f, 830f),
        >= 605f => (SideLimit(px, 12f, 18f), Math.Clamp(py, 614f, 780f)),
        >= 560f and <= 590f => (Boss3ArenaCentreX, py),
        >= 388f and < 560f => (SideLimit(px, 12f, 18f), py),
        _ => (cx, py < 10f ? 10f : py),
    };

    /// <summary>Stops at ±<paramref name="a"/> once the heroine is within 6 units of ±<paramref name="b"/>; else follows her.</summary>
    public static float SideLimit(float px, float a, float b) =>
        px + 6f >= b ? a : px - 6f <= -b ? -a : px;
}
