using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Grades the world picture: the world is drawn into an off-screen picture of the letterboxed size, which is then
/// copied to the window through one shader that blurs it radially and applies contrast, colour filter and saturation.
/// </summary>
internal sealed class RaylibPicturePass : IDisposable
{
    private const string Fragment = """
        #version 330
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
            vec3 colour;
            if (blurReach > 0.0)
            {
                // Samples along the way to the centre, each pixel's row started at its own offset so the copies blend instead of banding.
                vec2 stride = (blurCenter - fragTexCoord) * blurReach / float(blurSamples);
                float dither = fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715))));
                colour = vec3(0.0);
                for (int i = 0; i < blurSamples; i++) colour += texture(texture0, fragTexCoord + stride * (float(i) + dither)).rgb;
                colour /= float(blurSamples);
            }
            else colour = texture(texture0, fragTexCoord).rgb;
            colour = (colour - 0.5) * contrast + 0.5;
            colour *= colorFilter;
            float luma = dot(colour, vec3(0.2126, 0.7152, 0.0722));
            colour = mix(vec3(luma), colour, saturation);
            finalColor = vec4(clamp(colour, 0.0, 1.0), 1.0);
        }
        """;

    private Shader _shader;
    private int _colorFilter, _saturation, _contrast, _blurCenter, _blurReach;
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

    /// <summary>Ends the off-screen picture and copies it, graded, to <paramref name="destination"/> (window pixels).</summary>
    public void End(Rectangle destination, PictureSettings picture)
    {
        Raylib.EndTextureMode();
        if (_shader.Id == 0) Load();
        Raylib.BeginShaderMode(_shader);
        var filter = picture.ColorFilter;
        Raylib.SetShaderValue(_shader, _colorFilter, new System.Numerics.Vector3(filter.R, filter.G, filter.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _saturation, picture.Saturation, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _contrast, picture.Contrast, ShaderUniformDataType.Float);
        // Texture coordinates of the picture run 0 … 1 with y up, like the canvas.
        var center = picture.RadialBlurCenter / new System.Numerics.Vector2(Display.DesignWidth, Display.DesignHeight) + new System.Numerics.Vector2(0.5f);
        Raylib.SetShaderValue(_shader, _blurCenter, center, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _blurReach, Math.Clamp(picture.RadialBlurPower / 100f, 0f, 1f), ShaderUniformDataType.Float);
        // The off-screen picture is stored bottom row first: a negative source height turns it upright.
        var size = new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height);
        Raylib.DrawTexturePro(_target.Texture, size, destination, System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    private void Load()
    {
        _shader = Raylib.LoadShaderFromMemory(RaylibShaderSource.Vertex, Fragment);
        _colorFilter = Raylib.GetShaderLocation(_shader, "colorFilter");
        _saturation = Raylib.GetShaderLocation(_shader, "saturation");
        _contrast = Raylib.GetShaderLocation(_shader, "contrast");
        _blurCenter = Raylib.GetShaderLocation(_shader, "blurCenter");
        _blurReach = Raylib.GetShaderLocation(_shader, "blurReach");
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        if (_shader.Id != 0) Raylib.UnloadShader(_shader);
    }
}
