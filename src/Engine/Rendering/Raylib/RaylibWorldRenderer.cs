using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.RaylibBackend;

/// <summary>
/// Draws the world frame into the letterboxed design picture before the UI: cleared to the camera's background,
/// opaque batches with depth, then blended batches back to front without writing depth; graded through the picture
/// pass unless the camera's picture settings are neutral.
/// </summary>
internal sealed class RaylibWorldRenderer : IDisposable
{
    private readonly WorldFrame _frame = new();
    private RaylibTextureCache? _textures;
    private readonly Dictionary<QuadShape, Texture2D> _shapes = new();
    private readonly RaylibPicturePass _picture = new();
    // The off-screen picture holds the frame a hit-stop shows again.
    private bool _held;

    public void Draw(Runtime runtime, Display display)
    {
        if (!_frame.Build(runtime)) return;
        var x = (int)MathF.Round(display.Offset.X);
        var y = (int)MathF.Round(display.Offset.Y);
        var w = (int)MathF.Round(Display.DesignWidth * display.Scale);
        var h = (int)MathF.Round(Display.DesignHeight * display.Scale);
        if (w <= 0 || h <= 0) return;

        if (!_frame.Picture.IsNeutral)
        {
            var destination = new Rectangle(x, y, w, h);
            if (_frame.Picture.HoldPicture && _held && _picture.Fits(w, h))
            {
                _picture.Present(destination, _frame.Picture);
                return;
            }
            _picture.Begin(w, h);
            Raylib.ClearBackground(ToRaylib(_frame.Camera.Background));
            DrawWorld(runtime);
            _picture.End(destination, _frame.Picture);
            _held = _frame.Picture.HoldPicture;
            return;
        }
        _held = false;
        // An ungraded picture goes straight into the window, saving the copy.
        Raylib.BeginScissorMode(x, y, w, h);
        Raylib.ClearBackground(ToRaylib(_frame.Camera.Background));
        // The viewport counts from the bottom of the window.
        Rlgl.Viewport(x, display.WindowHeight - y - h, w, h);
        DrawWorld(runtime);
        Rlgl.Viewport(0, 0, display.WindowWidth, display.WindowHeight);
        Raylib.EndScissorMode();
    }

    /// <summary>The frame's batches through the camera, into the viewport set by the caller; the 2D drawing state is restored after.</summary>
    private void DrawWorld(Runtime runtime)
    {
        var projection = Rlgl.GetMatrixProjection();
        var modelview = Rlgl.GetMatrixModelview();
        // raylib's matrices are the transpose of System.Numerics' row-vector ones.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_frame.Camera.ViewProjection));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();

        foreach (var batch in _frame.Opaque) DrawBatch(batch, runtime);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var batch in _frame.Blended) DrawBatch(batch, runtime);
        Rlgl.DrawRenderBatchActive();

        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelview);
    }

    private void DrawBatch(WorldBatch batch, Runtime runtime)
    {
        Rlgl.SetBlendMode(batch.Material.Blend == WorldBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
        var texture = TextureId(batch.Material, runtime);
        foreach (ref readonly var q in _frame.QuadsOf(batch))
        {
            // A full batch is flushed, which forgets the texture: set it for every quad.
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(texture);
            Rlgl.Begin((int)DrawMode.Quads);
            Vertex(q.BottomLeft, q.Uv.X, q.Uv.W, q.Bottom);
            Vertex(q.BottomRight, q.Uv.Z, q.Uv.W, q.Bottom);
            Vertex(q.TopRight, q.Uv.Z, q.Uv.Y, q.Top);
            Vertex(q.TopLeft, q.Uv.X, q.Uv.Y, q.Top);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector3 p, float u, float v, Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private uint TextureId(WorldMaterial material, Runtime runtime)
    {
        if (material.Texture is { } path && Texture(path, runtime) is { } tex) return tex.Id;
        if (material.Shape == QuadShape.Square) return Rlgl.GetTextureIdDefault();
        if (!_shapes.TryGetValue(material.Shape, out var shape)) _shapes[material.Shape] = shape = RaylibShapes.Load(material.Shape);
        return shape.Id;
    }

    private Texture2D? Texture(string path, Runtime runtime)
    {
        // Clamped, so a sprite's edge never picks up the opposite edge.
        _textures ??= new RaylibTextureCache(runtime.Content, runtime.Log, TextureWrap.Clamp);
        return _textures.Get(path);
    }

    private static RlColor ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    public void Dispose()
    {
        _textures?.Dispose();
        _picture.Dispose();
        foreach (var t in _shapes.Values) Raylib.UnloadTexture(t);
    }
}
