using System.Numerics;
using Engine;

namespace WorldPreview;

/// <summary>Moves its object round a circle in the x-y plane, so trails can be seen.</summary>
public sealed class Orbit : Component
{
    public float Radius { get; set; } = 2f;
    public float Speed { get; set; } = 3f;
    private Vector3 _center;

    protected override void Start() => _center = Transform.Position;

    protected override void Update()
    {
        var a = Runtime.Time.Time * Speed;
        Transform.Position = _center + new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * Radius;
    }
}

/// <summary>Plays its object's one-shot effect again every <see cref="Period"/> seconds.</summary>
public sealed class Replay : Component
{
    public float Period { get; set; } = 1.5f;
    private float _next;

    protected override void Update()
    {
        if (Runtime.Time.Time < _next) return;
        _next = Runtime.Time.Time + Period;
        GetComponent<ParticleEmitter>()?.Play();
    }
}
