using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// A full-screen wipe on a raw image: the image shows where its gray gradation texture is darker than a cutoff, and
/// the cutoff runs along <see cref="curve"/> (over normalised time 0 … 1) for <see cref="duration"/> seconds, so the
/// image is revealed or hidden in the gradation's pattern. The image is drawn through the gradation-mask material,
/// whose "_Cutoff", "_Gradation" and "_Invert" this component writes.
/// </summary>
public sealed class EMTransition : Component
{
    // Absorbs float rounding of the clocks, so fifty 0.02 s frames make one second.
    private const float TimeTolerance = 1e-5f;

    public string? m_gradationTexture;
    public float m_duration = 1f;
    public bool m_playOnAwake = true;
    public bool m_flipAfterAnimation;
    public bool m_flip;
    public bool m_invert;
    public bool m_ignoreTimeScale;
    public bool m_pingPong;
    public AnimationCurve m_curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public float m_threshold;

    public UIEvent onTransitionStart = new();
    public UIEvent onTransitionComplete = new();

    private UIRawImage? _image;

    /// <summary>Content path of the mask pattern; setting it also hands it to the material.</summary>
    public string? gradationTexture
    {
        get => m_gradationTexture;
        set
        {
            m_gradationTexture = value;
            Material?.SetTexture(UIMaterial.GradationProperty, value);
        }
    }

    /// <summary>Seconds of one run, never below 0.</summary>
    public float duration
    {
        get => m_duration;
        set => m_duration = MathF.Max(value, 0f);
    }

    public bool playOnAwake { get => m_playOnAwake; set => m_playOnAwake = value; }
    public bool flipAfterAnimation { get => m_flipAfterAnimation; set => m_flipAfterAnimation = value; }
    public bool flip { get => m_flip; set => m_flip = value; }

    /// <summary>Swaps what the mask shows and hides.</summary>
    public bool invert
    {
        get => m_invert;
        set
        {
            m_invert = value;
            Material?.SetFloat(UIMaterial.InvertProperty, value ? 1f : 0f);
        }
    }

    public bool ignoreTimeScale { get => m_ignoreTimeScale; set => m_ignoreTimeScale = value; }
    public AnimationCurve curve { get => m_curve; set => m_curve = value; }

    /// <summary>The current cutoff.</summary>
    public float threshold { get => m_threshold; set => m_threshold = value; }

    private UIMaterial? Material => _image?.Material;

    protected override void Awake()
    {
        _image = GetComponent<UIRawImage>();
        if (_image is null)
        {
            Runtime.Log.Error($"The transition on '{Name}' has no raw image to mask.");
            return;
        }
        if (_image.Material is not { Shader: UIMaterial.GradationMask }) _image.Material = new UIMaterial(UIMaterial.GradationMask);
        gradationTexture = m_gradationTexture;
        invert = m_invert;
        WriteCutoff();
    }

    protected override void Start()
    {
        if (m_flip) FlipAnimationCurve();
        if (m_playOnAwake) Play();
    }

    /// <summary>Runs the curve once from its start (or back and forth for ever with ping-pong), replacing a run under way.</summary>
    public void Play()
    {
        StopRoutines();
        m_threshold = StartThreshold();
        if (!m_pingPong) onTransitionStart.Invoke();
        StartRoutine(Run());
    }

    /// <summary>Back to the curve's starting end, at once.</summary>
    public void Reset()
    {
        m_threshold = StartThreshold();
        WriteCutoff();
    }

    /// <summary>Mirrors the curve now, so it runs the other way.</summary>
    public void FlipAnimationCurve() => m_curve = m_curve.Mirrored();

    public void SetColor(Color col)
    {
        if (_image != null) _image.Color = col;
    }

    public void SetTexture(string? tex)
    {
        if (_image != null) _image.Texture = tex;
    }

    public void SetGradationTexture(string? tex) => gradationTexture = tex;

    // The run starts fully at whichever end the curve begins nearer to.
    private float StartThreshold() => m_curve.Evaluate(0f) > 0.5f ? 1f : 0f;

    private IEnumerator Run()
    {
        while (true)
        {
            var start = Now();
            for (var elapsed = 0f; elapsed + TimeTolerance < m_duration; elapsed = Now() - start)
            {
                m_threshold = m_curve.Evaluate(elapsed / m_duration);
                WriteCutoff();
                yield return null;
            }
            // Frames rarely end exactly on the duration: finish on the curve's end, so the wipe always closes fully.
            m_threshold = m_curve.Evaluate(1f);
            WriteCutoff();
            if (m_pingPong || m_flipAfterAnimation)
            {
                m_flip = !m_flip;
                FlipAnimationCurve();
            }
            if (!m_pingPong) break;
            // Runs of no length still turn once a frame, never all at once.
            if (m_duration <= 0f) yield return null;
        }
        onTransitionComplete.Invoke();
    }

    private float Now() => m_ignoreTimeScale ? Runtime.Time.RealtimeSinceStartup : Runtime.Time.FrameTime;

    private void WriteCutoff() => Material?.SetFloat(UIMaterial.CutoffProperty, m_threshold);
}
