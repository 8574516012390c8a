using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Named frames packed into one picture: content/art/atlas/{name}.json beside its PNG, with
/// {"image", "pixelsPerUnit", "drawScale", "pivotX", "pivotY", "frames": [{"name", "x", "y", "w", "h"}]}.
/// A frame is drawn at its pixels over pixelsPerUnit times drawScale (default 1) about the pivot, so art can be
/// shown larger than the body it stands for without touching the physics.
/// </summary>
public sealed class SpriteAtlas
{
    private static readonly ConditionalWeakTable<ContentStore, ConcurrentDictionary<string, SpriteAtlas>> Cache = new();

    private SpriteAtlas(string texture, float pixelsPerUnit, float drawScale, Vector2 pivot, Dictionary<string, Vector4> frames)
    {
        Texture = texture;
        PixelsPerUnit = pixelsPerUnit;
        DrawScale = drawScale;
        Pivot = pivot;
        Frames = frames;
    }

    /// <summary>Content path of the picture.</summary>
    public string Texture { get; }
    public float PixelsPerUnit { get; }
    /// <summary>How much larger than its pixels at <see cref="PixelsPerUnit"/> a frame is drawn.</summary>
    public float DrawScale { get; }
    public Vector2 Pivot { get; }
    /// <summary>Frame rectangles (x, y, width, height) in pixels from the picture's top-left corner.</summary>
    public IReadOnlyDictionary<string, Vector4> Frames { get; }

    public static SpriteAtlas Load(ContentStore content, string name) =>
        Cache.GetValue(content, _ => new()).GetOrAdd(name, n => Read(content, n));

    private static SpriteAtlas Read(ContentStore content, string name)
    {
        var path = $"art/atlas/{name}.json";
        if (!content.Exists(path)) throw new FileNotFoundException($"No sprite atlas '{name}' ({path}).");
        using var doc = JsonDocument.Parse(content.ReadText(path));
        var root = doc.RootElement;
        var frames = new Dictionary<string, Vector4>(StringComparer.Ordinal);
        foreach (var f in root.GetProperty("frames").EnumerateArray())
            frames[f.GetProperty("name").GetString()!] = new Vector4(f.GetProperty("x").GetSingle(), f.GetProperty("y").GetSingle(), f.GetProperty("w").GetSingle(), f.GetProperty("h").GetSingle());
        var pivot = new Vector2(root.TryGetProperty("pivotX", out var px) ? px.GetSingle() : 0.5f, root.TryGetProperty("pivotY", out var py) ? py.GetSingle() : 0.5f);
        var drawScale = root.TryGetProperty("drawScale", out var ds) ? ds.GetSingle() : 1f;
        if (!(drawScale > 0f)) throw new InvalidDataException($"Sprite atlas '{name}' ({path}) has drawScale {drawScale}; it must be above 0.");
        return new SpriteAtlas("art/atlas/" + root.GetProperty("image").GetString(), root.GetProperty("pixelsPerUnit").GetSingle(), drawScale, pivot, frames);
    }
}

/// <summary>
/// Shows a frame of an atlas on the object's sprite; with an animator on the object, the frame follows the
/// animation's current frame after every update.
/// </summary>
public sealed class AtlasSprite : Component
{
    private SpriteAtlas? _atlas;
    private string? _shown;

    public string Atlas { get; set; } = "";

    /// <summary>The frame shown when no animation names one.</summary>
    public string? Frame { get; set; }

    protected override void Awake() => _atlas = SpriteAtlas.Load(Runtime.Content, Atlas);

    protected internal override void Start() => Apply();

    protected internal override void LateUpdate() => Apply();

    private void Apply()
    {
        var frame = GetComponent<Animator>()?.CurrentFrame ?? Frame;
        if (frame is null || frame == _shown || _atlas is null || GetComponent<SpriteRenderer>() is not { } sprite) return;
        if (!_atlas.Frames.TryGetValue(frame, out var rect))
        {
            Runtime.Log.Warning($"Atlas '{Atlas}' has no frame '{frame}'.");
            _shown = frame;
            return;
        }
        _shown = frame;
        sprite.Texture = _atlas.Texture;
        sprite.SourceRect = rect;
        sprite.Size = new Vector2(rect.Z, rect.W) / _atlas.PixelsPerUnit * _atlas.DrawScale;
        sprite.Pivot = _atlas.Pivot;
    }
}
