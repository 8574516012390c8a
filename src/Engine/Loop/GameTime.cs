namespace Engine;

/// <summary>Clocks of one engine instance. Game time advances by whole fixed steps and frames; real time comes from the host.</summary>
public sealed class GameTime
{
    public const float DefaultFixedStep = 0.02f;

    /// <summary>Length of one fixed step in seconds.</summary>
    public float FixedDeltaTime { get; set; } = DefaultFixedStep;

    /// <summary>Fixed steps run at most this often per frame; the rest of a slow frame is dropped, so the game slows instead of spiralling.</summary>
    public int MaxStepsPerFrame { get; set; } = 5;

    public float TimeScale { get; set; } = 1f;

    /// <summary>Frames per second the host paces to; a negative value means unpaced.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Scaled game time of the current frame (or of the current fixed step while one runs).</summary>
    public float Time { get; internal set; }

    /// <summary>Scaled time of the last frame, or the fixed step length during a fixed step.</summary>
    public float DeltaTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Real time since the engine started, unaffected by time scale.</summary>
    public float RealtimeSinceStartup { get; internal set; }

    public float FixedTime { get; internal set; }

    /// <summary>Scaled game time at the current frame (not changed by fixed steps).</summary>
    public float FrameTime { get; internal set; }
    public long FrameCount { get; internal set; }
    public long FixedStepCount { get; internal set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>Fixed steps run in the last frame.</summary>
    public int StepsLastFrame { get; internal set; }

    internal float Accumulator { get; set; }

    /// <summary>Drops the part of a step the frames so far have left over, so the next step falls as in a fresh loop.</summary>
    public void ResetStepPhase() => Accumulator = 0f;
}
