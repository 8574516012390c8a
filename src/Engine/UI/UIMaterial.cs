namespace Engine;

/// <summary>
/// How a UI graphic is drawn beyond its colour and texture: a shader by name and the values it reads, by property
/// name. The window backend knows the shaders; headless, materials are kept but nothing is drawn. In a scene file:
/// <c>"Material": {"Shader": "GradationMask"}</c>.
/// </summary>
public sealed class UIMaterial
{
    /// <summary>
    /// Shows the graphic only where its gradation texture ("_Gradation", stretched over the graphic) is darker than
    /// the cutoff ("_Cutoff", 0 hides everything, 1 shows everything); "_Invert" 1 swaps what is shown and hidden.
    /// </summary>
    public const string GradationMask = "GradationMask";

    public const string CutoffProperty = "_Cutoff";
    public const string GradationProperty = "_Gradation";
    public const string InvertProperty = "_Invert";

    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, string?> _textures = new();

    public UIMaterial() { }

    public UIMaterial(string shader) => Shader = shader;

    public string Shader { get; set; } = "";

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name, float fallback = 0f) => _floats.GetValueOrDefault(name, fallback);

    /// <summary>Sets a texture property to a content path (null clears it).</summary>
    public void SetTexture(string name, string? path) => _textures[name] = path;

    public string? GetTexture(string name) => _textures.GetValueOrDefault(name);
}
