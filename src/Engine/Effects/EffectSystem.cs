using System.Numerics;

namespace Engine;

/// <summary>
/// Plays particle effects from content/effects/NAME.effect.json. Playing effects advance once per frame, after
/// the after-frame update, by the scaled frame time; each gets its own seed, made from <see cref="Seed"/> and how
/// many effects were played before it, so a run replays the same particles.
/// </summary>
public sealed class EffectSystem
{
    private readonly ContentStore _content;
    private readonly Dictionary<string, EffectDefinition> _definitions = new();
    private readonly List<EffectHandle> _live = new();
    private ulong _played;

    internal EffectSystem(Runtime runtime)
    {
        _content = runtime.Content;
        runtime.FrameEnded += () => Advance(runtime.Time.DeltaTime);
    }

    public ulong Seed { get; set; }

    /// <summary>Effects still alive, in the order they were played.</summary>
    public IReadOnlyList<EffectHandle> Live => _live;

    public EffectHandle Play(string name, Vector3 position, Vector3 eulerDegrees, Vector3? scale = null) =>
        Play(name, position, EulerMath.FromEulerDegrees(eulerDegrees), scale ?? Vector3.One);

    public EffectHandle Play(string name, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var handle = new EffectHandle(Definition(name), ParticleRandom.Mix(Seed, _played++), position, rotation, scale);
        if (handle.IsAlive) _live.Add(handle);
        return handle;
    }

    /// <summary>The parsed effect file, read once.</summary>
    /// <exception cref="FileNotFoundException">No such effect file.</exception>
    /// <exception cref="EffectFormatException">The file is not a valid effect.</exception>
    public EffectDefinition Definition(string name)
    {
        if (_definitions.TryGetValue(name, out var known)) return known;
        var path = $"effects/{name}.effect.json";
        if (!_content.Exists(path)) throw new FileNotFoundException($"No effect named '{name}' ({path}).");
        return _definitions[name] = EffectFileReader.Parse(name, _content.ReadText(path));
    }

    internal void Advance(float deltaTime)
    {
        foreach (var effect in _live) effect.Advance(deltaTime);
        _live.RemoveAll(e => !e.IsAlive);
    }
}
