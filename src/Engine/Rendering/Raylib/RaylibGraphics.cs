/*
 * Draws quads and text lines with raylib, turning canvas units (origin in the centre, y up) into
 * window pixels (y down) through the Display given to BeginFrame. BeginFrame must come first,
 * since drawing and clipping read that Display; EndFrame closes the clips and lets the font grow.
 * A quad whose material names the gradation shader goes through it, any other through raylib's
 * plain drawing. Texture caches and the shader are created on first use and live until Dispose.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.RaylibBackend;

/// <summary>Canvas drawing on raylib: canvas units are scaled into the letterboxed picture of the window.</summary>
internal sealed class RaylibGraphics : IGraphics, IDisposable
{
    private readonly ContentStore _content;
    private readonly Log _log;
    /// <summary>
    /// Two caches, because wrapping is a setting of the GPU texture itself: a file used both as
    /// picture and as mask needs two textures.
    /// </summary>
    private RaylibTextureCache? _textures;
    private RaylibTextureCache? _maskTextures;
    private RaylibGradationMask? _gradationMask;
    private readonly HashSet<string> _unknownShaders = new();
    /// <summary>
    /// Window-pixel rectangles, each already cut to the one below it, so the top one alone is the
    /// clip in force.
    /// </summary>
    private readonly Stack<Rectangle> _clips = new();
    private Display _display = null!;

    public RaylibGraphics(ContentStore content, Log log, RaylibFont font)
    {
        _content = content;
        _log = log;
        Font = font;
    }

    public RaylibFont Font { get; }

    public void BeginFrame(Display display)
    {
        _display = display;
        _clips.Clear();
        // The design picture is always clipped, so parked windows never show in the borders.
        var pictureSize = new Vector2(Display.DesignWidth, Display.DesignHeight);
        PushClip(Vector2.Zero, pictureSize);
    }

    public void EndFrame()
    {
        while (_clips.Count > 0) PopClip();
        // Comes last because this frame's text was drawn with the old atlas, which a rebuild
        // unloads; popping the clips has already flushed raylib's queued draws.
        Font.RebuildIfNeeded();
    }

    public void DrawQuad(Matrix3x2 unitToCanvas, string? texture, Vector4 uv, Color color, UIMaterial? material = null)
    {
        if (material is not null && DrawWithMaterial(unitToCanvas, texture, uv, color, material)) return;
        var m = unitToCanvas;
        // The matrix places a unit quad centred on the origin. Its first row is the quad's x axis,
        // so that row's length is the width: (3, 4) at Scale 2 gives 10 pixels.
        var width = new Vector2(m.M11, m.M12).Length() * _display.Scale;
        var height = new Vector2(m.M21, m.M22).Length() * _display.Scale;
        if (width < 0.01f || height < 0.01f) return;
        var center = _display.CanvasToWindow(new Vector2(m.M31, m.M32));
        // Negated because canvas angles run counter-clockwise with y up, while raylib turns
        // clockwise with y down.
        var rotation = -MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
        var mirrored = m.M11 * m.M22 - m.M12 * m.M21 < 0f;
        var dest = new Rectangle(center.X, center.Y, width, height);
        var origin = new Vector2(width / 2f, height / 2f);
        var tint = ToRaylib(color);
        if (texture is not null && Texture(texture) is { } tex)
        {
            // uv holds offset and size as fractions of the texture: (0.5, 0, 0.5, 1) on 256 × 128
            // pixels starts at x 128 and spans 128 × 128.
            var source = new Rectangle(uv.X * tex.Width, uv.Y * tex.Height, uv.Z * tex.Width * (mirrored ? -1 : 1), uv.W * tex.Height);
            Raylib.DrawTexturePro(tex, source, dest, origin, rotation, tint);
        }
        else
        {
            Raylib.DrawRectanglePro(dest, origin, rotation, tint);
        }
    }

    /// <summary>Draws through the material's shader; false (warned once) for a shader the backend does not have.</summary>
    private bool DrawWithMaterial(Matrix3x2 unitToCanvas, string? texture, Vector4 uv, Color color, UIMaterial material)
    {
        if (material.Shader != UIMaterial.GradationMask)
        {
            if (_unknownShaders.Add(material.Shader)) _log.Warning($"No UI shader '{material.Shader}'; drawing plainly.");
            return false;
        }
        Span<Vector2> corners = stackalloc Vector2[4];
        // Top-left, bottom-left, bottom-right, top-right with y up: the order
        // RaylibGradationMask.Draw pairs with its texture coordinates.
        ReadOnlySpan<Vector2> unit = [new(-0.5f, 0.5f), new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f)];
        for (var i = 0; i < 4; i++) corners[i] = _display.CanvasToWindow(Vector2.Transform(unit[i], unitToCanvas));
        var picture = texture is not null && Texture(texture) is { } tex ? tex.Id : Rlgl.GetTextureIdDefault();
        var gradation = material.GetTexture(UIMaterial.GradationProperty) is { } path ? MaskTexture(path) : null;
        (_gradationMask ??= new RaylibGradationMask()).Draw(corners, picture, uv, ToRaylib(color), material, gradation);
        return true;
    }

    public void DrawTextLine(string text, Vector2 topLeft, float fontSize, float rotationDegrees, Color color)
    {
        Font.Require(text);
        var at = _display.CanvasToWindow(topLeft);
        Raylib.DrawTextPro(Font.Font, text, at, Vector2.Zero, -rotationDegrees, fontSize * _display.Scale, 0f, ToRaylib(color));
    }

    /// <summary>
    /// The font size is not scaled, so the width comes back in canvas units, with the same zero
    /// spacing as DrawTextLine.
    /// </summary>
    public float MeasureText(string text, float fontSize) => Raylib.MeasureTextEx(Font.Font, text, fontSize, 0f).X;

    public void PushClip(Vector2 center, Vector2 size)
    {
        var topLeft = _display.CanvasToWindow(center + new Vector2(-size.X / 2f, size.Y / 2f));
        var rect = new Rectangle(topLeft.X, topLeft.Y, size.X * _display.Scale, size.Y * _display.Scale);
        if (_clips.Count > 0) rect = Intersect(rect, _clips.Peek());
        _clips.Push(rect);
        Apply(rect);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        // raylib holds one scissor rectangle, not a stack, so the enclosing clip has to be set
        // again.
        Raylib.EndScissorMode();
        if (_clips.Count > 0) Apply(_clips.Peek());
    }

    private static void Apply(Rectangle r) =>
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        var right = MathF.Min(a.X + a.Width, b.X + b.Width);
        var bottom = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        // Clips that do not meet get size 0 instead of a negative one: 0 … 100 against 120 … 150
        // leaves x 120, width 0.
        return new Rectangle(x, y, MathF.Max(0, right - x), MathF.Max(0, bottom - y));
    }

    // Repeating, so scrolling backgrounds wrap around.
    private Texture2D? Texture(string path) => (_textures ??= new RaylibTextureCache(_content, _log, TextureWrap.Repeat)).Get(path);

    // Clamped, so a mask's edge never blends in its opposite edge.
    private Texture2D? MaskTexture(string path) => (_maskTextures ??= new RaylibTextureCache(_content, _log, TextureWrap.Clamp)).Get(path);

    private static RlColor ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    /// <summary>
    /// Also disposes the font passed to the constructor, so its creator must not dispose it too.
    /// </summary>
    public void Dispose()
    {
        _textures?.Dispose();
        _maskTextures?.Dispose();
        _gradationMask?.Dispose();
        Font.Dispose();
    }
}
