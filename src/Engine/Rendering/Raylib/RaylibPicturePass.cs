using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Grades the world picture: the world is drawn into an off-screen picture of the letterboxed size, which is then
/// copied to the window through one shader that blurs it radially and applies contrast, colour filter and saturation.
/// </summary>
internal sealed class RaylibPicturePass : IDisposable
{
    // The blur's taps cost even where a renderer cannot skip them by branching, so the plain grade has a shader of its own.
    private const string Fragment = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec3 colorFilter;
        uniform float saturation;
        uniform float contrast;
        uniform vec2 blurCenter;
        uniform float blurReach;
        out vec4 finalColor;
        const int blurSamples = 16;
        void main()
        {
        #ifdef RADIAL_BLUR
            // Samples along the way to the centre, each pixel's row started at its own offset so the copies blend instead of banding.
            vec2 stride = (blurCenter - fragTexCoord) * blurReach / float(blurSamples);
            float dither = fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715))));
            vec3 colour = vec3(0.0);
            for (int i = 0; i < blurSamples; i++) colour += texture(texture0, fragTexCoord + stride * (float(i) + dither)).rgb;
            colour /= float(blurSamples);
        #else
            vec3 colour = texture(texture0, fragTexCoord).rgb;
        #endif
            colour = (colour - 0.5) * contrast + 0.5;
            colour *= colorFilter;
            float luma = dot(colour, vec3(0.2126, 0.7152, 0.0722));
            colour = mix(vec3(luma), colour, saturation);
            finalColor = vec4(clamp(colour, 0.0, 1.0), 1.0);
        }
        """;

    private GradeShader? _grade, _gradeAndBlur;
    private RenderTexture2D _target;

    /// <summary>Starts drawing into the off-screen picture (made again when the window's picture size changes).</summary>
    public void Begin(int width, int height)
    {
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
        }
        Raylib.BeginTextureMode(_target);
    }

    /// <summary>Whether the off-screen picture exists at this size.</summary>
    public bool Fits(int width, int height) => _target.Id != 0 && _target.Texture.Width == width && _target.Texture.Height == height;

    /// <summary>Ends the off-screen picture and copies it, graded, to <paramref name="destination"/> (window pixels).</summary>
    public void End(Rectangle destination, PictureSettings picture)
    {
        Raylib.EndTextureMode();
        Present(destination, picture);
    }

    /// <summary>Copies the off-screen picture as last drawn, graded, to <paramref name="destination"/> (window pixels).</summary>
    public void Present(Rectangle destination, PictureSettings picture)
    {
        var blurReach = Math.Clamp(picture.RadialBlurPower / 100f, 0f, 1f);
        var shader = blurReach > 0f ? _gradeAndBlur ??= new GradeShader(blur: true) : _grade ??= new GradeShader(blur: false);
        Raylib.BeginShaderMode(shader.Shader);
        shader.Set(picture, blurReach);
        // The off-screen picture is stored bottom row first: a negative source height turns it upright.
        var size = new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height);
        Raylib.DrawTexturePro(_target.Texture, size, destination, Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _grade?.Dispose();
        _gradeAndBlur?.Dispose();
    }

    private sealed class GradeShader : IDisposable
    {
        private readonly int _colorFilter, _saturation, _contrast, _blurCenter, _blurReach;

        public GradeShader(bool blur)
        {
            Shader = Raylib.LoadShaderFromMemory(RaylibShaderSource.Vertex, "#version 330\n" + (blur ? "#define RADIAL_BLUR\n" : "") + Fragment);
            _colorFilter = Raylib.GetShaderLocation(Shader, "colorFilter");
            _saturation = Raylib.GetShaderLocation(Shader, "saturation");
            _contrast = Raylib.GetShaderLocation(Shader, "contrast");
            _blurCenter = Raylib.GetShaderLocation(Shader, "blurCenter");
            _blurReach = Raylib.GetShaderLocation(Shader, "blurReach");
        }

        public Shader Shader { get; }

        public void Set(PictureSettings picture, float blurReach)
        {
            var filter = picture.ColorFilter;
            Raylib.SetShaderValue(Shader, _colorFilter, new Vector3(filter.R, filter.G, filter.B), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _saturation, picture.Saturation, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(Shader, _contrast, picture.Contrast, ShaderUniformDataType.Float);
            // Texture coordinates of the picture run 0 … 1 with y up, like the canvas.
            var center = picture.RadialBlurCenter / new Vector2(Display.DesignWidth, Display.DesignHeight) + new Vector2(0.5f);
            Raylib.SetShaderValue(Shader, _blurCenter, center, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(Shader, _blurReach, blurReach, ShaderUniformDataType.Float);
        }

        public void Dispose() => Raylib.UnloadShader(Shader);
    }
}
