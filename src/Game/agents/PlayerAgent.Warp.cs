using System.Numerics;
using Engine;
using static Game.SystemManager;

namespace Game.MainScene;

/// <summary>
/// Scripted moves of the boss sequences: the warp launch with its sideways glide, a launch with her contact shape
/// off, and the knock-back of a cut scene.
/// </summary>
public sealed partial class PlayerAgent
{
    public const float WarpGlideTime = 1f;
    /// <summary>Share of the sideways gap to the warp's target closed each physics step.</summary>
    public const float WarpGlideRate = 0.3f;
    public const float WarpSoundInterval = 1f;
    public const float EventBackDelay = 0.2f;
    public const float EventBackTime = 1.5f;
    public static readonly Vector2 EventBackVelocity = new(-3f, 10f);

    public float warpPosTime;
    public float warpPosX;

    /// <summary>A scripted launch: she flies at <paramref name="vel"/> with her own contact shape off.</summary>
    public void SetForceVelocity(Vector2 vel)
    {
        eventMode = true;
        if (rigidBody != null) rigidBody.Velocity = vel;
    }

    /// <summary>Throws her up at <paramref name="speed"/> while she glides sideways to <paramref name="x"/>.</summary>
    private void WarpLaunch(float x, float speed)
    {
        warpPosTime = WarpGlideTime;
        warpPosX = x;
        SetForceVelocity(new Vector2(0f, speed));
        if (warpWait > 0f) return;
        PlaySound(SE, "Warp", SoundType.SE, false);
        warpWait = WarpSoundInterval;
    }

    /// <summary>The glide moves x toward the target and z toward 0; y is left to the flight.</summary>
    private void StepWarpGlide(float dt)
    {
        if (warpPosTime <= 0f) return;
        warpPosTime -= dt;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X + (warpPosX - p.X) * WarpGlideRate, p.Y, p.Z * (1f - WarpGlideRate));
    }

    /// <summary>A cut scene's blow: she is thrown back and up a moment later, and stops, facing as she was, after 1.5 s.</summary>
    public void EventBack()
    {
        isForceDir = true;
        Tween.DelayedCall(EventBackDelay, () =>
        {
            if (rigidBody != null) rigidBody.Velocity = EventBackVelocity;
        }).SetTarget(this);
        Tween.DelayedCall(EventBackTime, () =>
        {
            if (rigidBody != null) rigidBody.Velocity = Vector2.Zero;
            isForceDir = false;
        }).SetTarget(this);
    }
}
