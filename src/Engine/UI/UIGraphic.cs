namespace Engine;

/// <summary>Something the UI draws. A graphic with <see cref="RaycastTarget"/> stops pointer rays.</summary>
public abstract class UIGraphic : Component
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A shader and its values for this graphic; null draws it plainly.</summary>
    public UIMaterial? Material { get; set; }

    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    public UIRect Rect => GameObject.GetComponent<UIRect>() ?? throw new InvalidOperationException($"'{Name}' has a graphic but no UIRect.");
}

/// <summary>A solid or textured rectangle. The texture offset scrolls the picture (repeating).</summary>
public sealed class UIImage : UIGraphic
{
    /// <summary>Content path of the texture (under content/), or null for a solid colour.</summary>
    public string? Texture { get; set; }
    public System.Numerics.Vector2 TextureOffset { get; set; }
    public System.Numerics.Vector2 TextureScale { get; set; } = System.Numerics.Vector2.One;

    /// <summary>Horizontal fill 0 … 1 from the left (bars).</summary>
    public float FillAmount { get; set; } = 1f;
}

/// <summary>A texture drawn as is, with a source rectangle in 0 … 1 texture units.</summary>
public sealed class UIRawImage : UIGraphic
{
    public string? Texture { get; set; }
    public System.Numerics.Vector4 UVRect { get; set; } = new(0, 0, 1, 1);
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Text in the game's font, laid out in its rectangle.</summary>
public sealed class UIText : UIGraphic
{
    /// <summary>The text as written (Japanese); the screen shows <see cref="ShownText"/>.</summary>
    public string Text { get; set; } = "";

    /// <summary>The game's own words, shown in the current language; off for what players wrote (names), shown as written.</summary>
    public bool Translated { get; set; } = true;

    /// <summary>The words on screen: <see cref="Text"/> in the runtime's current language, unless it is not <see cref="Translated"/>.</summary>
    public string ShownText => Translated ? Runtime.Text.Shown(Text) : Text;

    public float FontSize { get; set; } = 14f;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public float LineSpacing { get; set; } = 1.2f;

    /// <summary>Wraps lines that are wider than the rectangle.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>A rim around the letters (transparent: none), so text stays readable over any background.</summary>
    public Color Outline { get; set; } = new(0f, 0f, 0f, 0f);

    /// <summary>How far the rim reaches out from the letters, in canvas units.</summary>
    public float OutlineWidth { get; set; } = 0.6f;

    public UIText() => RaycastTarget = false;
}
