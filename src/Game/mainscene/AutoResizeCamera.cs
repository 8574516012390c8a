using System.Numerics;
using Engine;

namespace Game.MainScene;

/// <summary>
/// Re-fits the picture when the window changes size: the world quad's scale and the four masks around the picture.
/// The engine's display already letterboxes the canvas itself, so the canvas keeps its unit scale here.
/// </summary>
public sealed class AutoResizeCamera : Component
{
    public int width = 256;
    public int height = 384;
    public float pixelPerUnit = 16f;
    public float bgAspect;
    public bool isInitScene;
    private readonly Dictionary<string, UIRect> outOfDisplay = new();
    private readonly Dictionary<string, GameObject> objs = new();
    private int prevScreenWidth;
    private int prevScreenHeight;
    private bool prevInitScene;

    /// <summary>The last fit applied, for checks.</summary>
    public ScreenFit? LastFit { get; private set; }

    protected override void Start()
    {
        bgAspect = (float)height / width;
        SetMaps();
    }

    public void SetMaps()
    {
        outOfDisplay.Clear();
        objs.Clear();
        var prefix = isInitScene ? "Canvas/OutOfDisplay/" : "CanvasBase/Canvas/OutOfDisplay/";
        foreach (var (key, name) in new[] { ("up", "Up"), ("down", "Down"), ("left", "Left"), ("right", "Right") })
            if (Runtime.Find(prefix + name, includeInactive: true)?.GetComponent<UIRect>() is { } mask) outOfDisplay[key] = mask;
        if (isInitScene) return;
        if (Runtime.Find("PostCamera/Quad", includeInactive: true) is { } quad) objs["Quad"] = quad;
        if (Runtime.Find("CanvasBase/Canvas", includeInactive: true) is { } canvas) objs["Canvas"] = canvas;
    }

    protected override void Update()
    {
        var display = Runtime.Display;
        int w = display.WindowWidth, h = display.WindowHeight;
        if (w == prevScreenWidth && h == prevScreenHeight && isInitScene == prevInitScene) return;
        if (isInitScene != prevInitScene) SetMaps();
        (prevScreenWidth, prevScreenHeight, prevInitScene) = (w, h, isInitScene);
        var fit = ScreenFit.For(w, h);
        LastFit = fit;
        if (objs.TryGetValue("Quad", out var q))
        {
            q.Transform.Position = Vector3.Zero;
            q.Transform.LocalScale = new Vector3(fit.QuadScale);
        }
        SetMask("up", fit.UpDownMask);
        SetMask("down", fit.UpDownMask);
        SetMask("left", fit.LeftRightMask);
        SetMask("right", fit.LeftRightMask);
    }

    /// <summary>Sizes a mask and lays it against its edge of the picture, outside it.</summary>
    private void SetMask(string key, Vector2 size)
    {
        if (!outOfDisplay.TryGetValue(key, out var mask)) return;
        mask.Size = size;
        var (halfW, halfH) = (width / 2f, height / 2f);
        mask.LocalPosition = key switch
        {
            "up" => new Vector2(0, halfH + size.Y / 2f),
            "down" => new Vector2(0, -halfH - size.Y / 2f),
            "left" => new Vector2(-halfW - size.X / 2f, 0),
            _ => new Vector2(halfW + size.X / 2f, 0),
        };
    }
}
