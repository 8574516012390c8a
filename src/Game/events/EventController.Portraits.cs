using Engine;

namespace Game.MainScene;

public sealed partial class EventController
{
    public const float CharaTime = 0.25f;
    public const float FocusTime = 0.1f;
    /// <summary>Canvas sorting orders: the focused portrait draws over the others.</summary>
    public const int FocusedOrder = -1;
    public const int UnfocusedOrder = -2;
    private static readonly Color Gray = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Character keys of the scripts and their portrait objects under the overlay.</summary>
    public static readonly IReadOnlyDictionary<string, string> Portraits = new Dictionary<string, string>
    {
        ["PLAYER"] = "Chara01",
        ["PLAYER-2"] = "Chara01-2",
        ["PLAYER-3"] = "Chara01-3",
        ["PLAYER-4"] = "Chara01-4",
        ["PLAYER-5"] = "Chara01-5",
        ["BOSS1"] = "Chara02",
        ["BOSS2"] = "Chara03",
        ["BOSS2-2"] = "Chara03-2",
        ["BOSS2-3"] = "Chara03-3",
        ["BOSS3"] = "Chara04",
        ["BOSS4"] = "Chara05",
    };

    private const string CharaRoot = "Canvas/MainSceneEvent/Chara/";

    /// <summary>The portraits by character key, and the letterbox bars "UP" and "DOWN".</summary>
    public readonly Dictionary<string, UIImage> images = new();
    /// <summary>Each portrait's own canvas, whose sorting order stacks it among the others.</summary>
    public readonly Dictionary<string, UICanvas> canvases = new();
    /// <summary>Each portrait's home local x.</summary>
    public readonly Dictionary<string, float> defaultPos = new();
    public string nowFocus = "";
    private Transform? _charaRoot;

    private void InitPortraits()
    {
        foreach (var (key, objectName) in Portraits)
        {
            var go = Runtime.Find(CharaRoot + objectName, includeInactive: true);
            if (go?.GetComponent<UIImage>() is not { } image || go.GetComponent<UICanvas>() is not { } canvas)
            {
                Runtime.Log.Warning($"Portrait '{CharaRoot + objectName}' (image and canvas) is missing.");
                continue;
            }
            images[key] = image;
            canvases[key] = canvas;
            _charaRoot ??= go.Transform.Parent;
        }
        foreach (var (key, path) in new[] { ("UP", "Canvas/MainSceneEvent/Up"), ("DOWN", "Canvas/MainSceneEvent/Down") })
        {
            if (Runtime.Find(path, includeInactive: true)?.GetComponent<UIImage>() is { } bar) images[key] = bar;
            else Runtime.Log.Warning($"Letterbox bar '{path}' is missing.");
        }
        foreach (var key in canvases.Keys)
        {
            images[key].Fade(0f, 0);
            defaultPos[key] = images[key].Transform.LocalPosition.X;
            images[key].Transform.MoveLocalX(ParkedX, 0);
        }
    }

    /// <summary>Shows a portrait at its home: focused (1) in colour on top, otherwise greyed behind. Waits 0.25 s.</summary>
    public void AddChara(string name, int onFocus)
    {
        var key = Key(name);
        var image = images[key];
        image.Transform.MoveLocalX(defaultPos[key], 0);
        waitTime = CharaTime;
        if (onFocus == 1)
        {
            Unfocus(FocusTime);
            nowFocus = key;
            SetOrder(key, FocusedOrder);
            image.Fade(1f, CharaTime);
            Tint(image, Color.White, CharaTime);
        }
        else
        {
            SetOrder(key, UnfocusedOrder);
            image.Fade(1f, CharaTime);
            Tint(image, Gray, CharaTime);
        }
    }

    /// <summary>Greys the focused portrait and brings this one forward in colour. No wait.</summary>
    public void FocusChara(string name)
    {
        var key = Key(name);
        Unfocus(FocusTime);
        nowFocus = key;
        SetOrder(key, FocusedOrder);
        Tint(images[key], Color.White, FocusTime);
    }

    /// <summary>Fades a portrait out. Waits 0.25 s.</summary>
    public void RemoveChara(string name)
    {
        var key = Key(name);
        waitTime = CharaTime;
        images[key].Fade(0f, CharaTime);
        if (nowFocus != key) return;
        nowFocus = "";
        SetOrder(key, UnfocusedOrder);
    }

    /// <summary>Exchanges one picture of a character for another in place, at once.</summary>
    public void SwitchChara(string namePrev, string nameAfter)
    {
        var prev = Key(namePrev);
        var after = Key(nameAfter);
        var old = images[prev];
        var next = images[after];
        // A fade or tint still running on the old picture is finished first, so the new one takes its final look.
        Runtime.Tweens.KillAll(old, complete: true);
        Runtime.Tweens.KillAll(next);
        next.Color = old.Color;
        old.Fade(0f, 0);
        SetOrder(after, canvases[prev].SortingOrder);
        next.Transform.MoveLocalX(defaultPos[after], 0);
        // The focus follows the picture that is shown, so a later focus change greys the visible one.
        if (nowFocus == prev) nowFocus = after;
    }

    private void Unfocus(float duration)
    {
        if (nowFocus.Length == 0 || !canvases.ContainsKey(nowFocus)) return;
        SetOrder(nowFocus, UnfocusedOrder);
        Tint(images[nowFocus], Gray, duration);
    }

    /// <summary>The upper-case key of a portrait; a name outside the table fails the script line.</summary>
    private string Key(string name)
    {
        var key = name.ToUpperInvariant();
        return canvases.ContainsKey(key) ? key : throw new ScriptLineException($"no portrait '{name}'");
    }

    /// <summary>
    /// Sets a portrait canvas's sorting order. Canvases nested in the overlay draw in their parent's tree, so the
    /// portraits are re-stacked among their siblings by sorting order (stable, so equal orders keep their stacking).
    /// </summary>
    private void SetOrder(string key, int order)
    {
        canvases[key].SortingOrder = order;
        if (_charaRoot is null) return;
        var stacked = _charaRoot.Children
            .Select((child, index) => (child, index, order: child.GameObject.GetComponent<UICanvas>()?.SortingOrder ?? int.MinValue))
            .OrderBy(c => c.order).ThenBy(c => c.index).Select(c => c.child).ToList();
        foreach (var child in stacked) child.SetAsLastSibling();
    }

    /// <summary>Tweens a portrait's tint; its opacity is left to the fades.</summary>
    private static void Tint(UIImage image, Color to, float duration) =>
        Tween.To(() => new System.Numerics.Vector3(image.Color.R, image.Color.G, image.Color.B),
            v => image.Color = new Color(v.X, v.Y, v.Z, image.Color.A), new System.Numerics.Vector3(to.R, to.G, to.B), duration).SetTarget(image);
}
