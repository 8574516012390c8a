using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// The <see cref="UIMaterial.GradationMask"/> shader: a quad whose pixels show where the gradation texture, stretched
/// over the quad, is darker than the cutoff, with a soft edge so the wipe front shows no steps.
/// </summary>
internal sealed class RaylibGradationMask : IDisposable
{
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D gradation;
        uniform vec4 colDiffuse;
        uniform vec4 uvRect;
        uniform float cutoff;
        uniform float invert;
        out vec4 finalColor;
        // Width of the soft front, in gradation levels: wide enough that one 8-bit level is a step of 2 % or less.
        const float softness = 0.2;
        void main()
        {
            vec4 texel = texture(texture0, uvRect.xy + fragTexCoord * uvRect.zw);
            // Four taps a texel apart smooth the mask's flat blocks (it is drawn at twice its pixel size) into a ramp.
            vec2 tap = 1.0 / vec2(textureSize(gradation, 0));
            float level = 0.25 * (texture(gradation, fragTexCoord + vec2(-tap.x, -tap.y)).r + texture(gradation, fragTexCoord + vec2(tap.x, -tap.y)).r
                + texture(gradation, fragTexCoord + vec2(-tap.x, tap.y)).r + texture(gradation, fragTexCoord + vec2(tap.x, tap.y)).r);
            // Stretched so that cutoff 0 hides even the darkest level and 1 shows even the brightest, soft edge included.
            float shown = smoothstep(0.0, 1.0, (cutoff * (1.0 + softness) - level) / softness);
            shown = mix(shown, 1.0 - shown, step(0.5, invert));
            finalColor = texel * fragColor * colDiffuse * vec4(1.0, 1.0, 1.0, shown);
        }
        """;

    private readonly Shader _shader;
    private readonly int _gradation, _uvRect, _cutoff, _invert;

    public RaylibGradationMask()
    {
        _shader = Raylib.LoadShaderFromMemory(RaylibShaderSource.Vertex, Fragment);
        _gradation = Raylib.GetShaderLocation(_shader, "gradation");
        _uvRect = Raylib.GetShaderLocation(_shader, "uvRect");
        _cutoff = Raylib.GetShaderLocation(_shader, "cutoff");
        _invert = Raylib.GetShaderLocation(_shader, "invert");
    }

    /// <param name="corners">Window pixels of the quad's top-left, bottom-left, bottom-right and top-right corners.</param>
    /// <param name="texture">The picture (raylib's white texel for a plain colour).</param>
    /// <param name="gradationTexture">The mask; null masks with a uniform white, which shows only at the very end.</param>
    public void Draw(ReadOnlySpan<Vector2> corners, uint texture, Vector4 uv, Raylib_cs.Color tint, UIMaterial material, Texture2D? gradationTexture)
    {
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValue(_shader, _uvRect, uv, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _cutoff, material.GetFloat(UIMaterial.CutoffProperty), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _invert, material.GetFloat(UIMaterial.InvertProperty), ShaderUniformDataType.Float);
        Raylib.SetShaderValueTexture(_shader, _gradation, gradationTexture ?? DefaultTexture);

        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        ReadOnlySpan<Vector2> texCoords = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];
        // A mirrored quad winds the other way; walking it backwards keeps it facing the viewer.
        var edgeDown = corners[1] - corners[0];
        var edgeAcross = corners[2] - corners[0];
        var mirrored = edgeDown.X * edgeAcross.Y - edgeDown.Y * edgeAcross.X > 0f;
        for (var n = 0; n < 4; n++)
        {
            var i = mirrored ? 3 - n : n;
            Rlgl.TexCoord2f(texCoords[i].X, texCoords[i].Y);
            Rlgl.Vertex2f(corners[i].X, corners[i].Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
    }

    private static Texture2D DefaultTexture => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    public void Dispose() => Raylib.UnloadShader(_shader);
}
