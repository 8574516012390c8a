using System.Numerics;

namespace Engine;

/// <summary>
/// What the world picture shows this frame: quads of the visible renderers and live effects, split into opaque
/// batches (drawn first, with depth) and blended batches sorted back to front by camera depth, then by sorting order.
/// Objects that move in fixed steps, and everything under them, are drawn where and as turned as the runtime's
/// interpolation puts them.
/// </summary>
public sealed class WorldFrame
{
    private readonly List<WorldQuad> _quads = new();
    private readonly List<WorldBatch> _opaque = new();
    private readonly List<WorldBatch> _blended = new();
    private readonly List<ParticleSample> _particles = new();
    private List<int> _hidden = new();
    private MotionInterpolation? _motion;
    private DrawCorrection _correction = DrawCorrection.None;

    public WorldCamera Camera { get; private set; }

    /// <summary>The play camera's grading of the finished picture.</summary>
    public PictureSettings Picture { get; private set; } = new();

    public IReadOnlyList<WorldQuad> Quads => _quads;
    public IReadOnlyList<WorldBatch> Opaque => _opaque;

    /// <summary>Blended batches in drawing order, farthest first.</summary>
    public IReadOnlyList<WorldBatch> Blended => _blended;

    /// <summary>Collects the frame from the loaded scenes and the runtime's effects; false when there is no active camera.</summary>
    public bool Build(Runtime runtime)
    {
        _quads.Clear();
        _opaque.Clear();
        _blended.Clear();
        if (WorldCamera.FindPlayCamera(runtime.Scenes.Loaded) is not { } camera) return false;
        Camera = WorldCamera.From(camera);
        Picture = camera.Picture;
        _hidden = camera.HiddenLayers;
        _motion = runtime.Interpolation;
        foreach (var scene in runtime.Scenes.Loaded)
            foreach (var root in scene.Roots)
                Collect(root.Transform, DrawCorrection.None);
        _correction = DrawCorrection.None;
        foreach (var effect in runtime.Effects.Live) AddEffect(effect);
        _blended.Sort(BackToFront);
        return true;
    }

    public ReadOnlySpan<WorldQuad> QuadsOf(WorldBatch batch) =>
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_quads).Slice(batch.First, batch.Count);

    internal int QuadCount => _quads.Count;

    internal void AddQuad(in WorldQuad quad) => _quads.Add(_correction.IsNone ? quad : quad with
    {
        BottomLeft = _correction.Apply(quad.BottomLeft),
        BottomRight = _correction.Apply(quad.BottomRight),
        TopRight = _correction.Apply(quad.TopRight),
        TopLeft = _correction.Apply(quad.TopLeft),
    });

    /// <summary>Camera depth of a point of the visual being collected, where it is drawn.</summary>
    internal float DepthOf(Vector3 world) => Camera.DepthOf(_correction.Apply(world));

    /// <summary>Closes the batch of the quads added since <paramref name="first"/>.</summary>
    internal void CloseBatch(int first, WorldMaterial material, float depth, int sortingOrder, bool opaque)
    {
        if (_quads.Count == first) return;
        var batch = new WorldBatch(first, _quads.Count - first, material, depth, sortingOrder, _opaque.Count + _blended.Count);
        (opaque ? _opaque : _blended).Add(batch);
    }

    /// <param name="correction">The drawing correction of the nearest tracked object above; a tracked object's own replaces it.</param>
    private void Collect(Transform t, DrawCorrection correction)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy || _hidden.Contains(go.Layer)) return;
        if (_motion!.TryCorrection(t, out var own)) correction = own;
        _correction = correction;
        foreach (var c in go.Components)
            if (c is WorldVisual { IsActiveAndEnabled: true, Visible: true } visual) visual.AddTo(this);
        foreach (var child in t.Children) Collect(child, correction);
    }

    private void AddEffect(EffectHandle effect)
    {
        var depth = Camera.DepthOf(effect.Position);
        for (var i = 0; i < effect.Emitters.Count; i++)
        {
            var emitter = effect.Emitters[i];
            effect.GetParticles(i, _particles);
            // Additive light adds up the same in any order; blended particles need their own back-to-front order.
            if (emitter.Blend == WorldBlend.Alpha) _particles.Sort((a, b) => Camera.DepthOf(b.Position).CompareTo(Camera.DepthOf(a.Position)));
            var first = _quads.Count;
            foreach (var p in _particles) _quads.Add(p.Billboard(Camera));
            CloseBatch(first, new WorldMaterial(emitter.Texture, emitter.Shape, emitter.Blend), depth, emitter.SortingOrder, opaque: false);
        }
    }

    private static int BackToFront(WorldBatch a, WorldBatch b)
    {
        var byDepth = b.Depth.CompareTo(a.Depth);
        if (byDepth != 0) return byDepth;
        var byOrder = a.SortingOrder.CompareTo(b.SortingOrder);
        return byOrder != 0 ? byOrder : a.Sequence.CompareTo(b.Sequence);
    }
}
