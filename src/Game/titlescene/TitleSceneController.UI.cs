/*
 * Finds the title screen's scene objects and files them by component type in images, texts and
 * parts, from which the controller takes them by short key. CacheTitleUI must run after
 * LoadTitleScene, because the lookups need the scene's objects, and before Init's first fades and
 * moves, which read the caches. A part that is not found leaves its key absent, so readers use
 * GetValueOrDefault and skip it. DimIn and DimOut work on the "BG" of parts, a different object
 * from the "BG" of images.
 */
using Engine;

namespace Game.TitleScene;

/// <summary>The title's parts, looked up once by scene path and kept under short keys.</summary>
public sealed partial class TitleSceneController
{
    public static readonly string[] WindowPages = ["Info", "Story", "Howto", "Ranking", "Credit"];
    private const float ItemParkedX = -200f;
    private const float ItemShownX = -80f;
    private const float ItemAsideX = -240f;
    private const float ButtonShownY = 176f;
    private const float ButtonHiddenY = 224f;
    private const float WindowInX = 256f;
    private const float ParkedX = 400f;
    private const float PageParkedX = 160f;
    private const float BackdropAlpha = 0.75f;

    public static string ItemKey(int index) => "Item_" + index;

    private void CacheTitleUI()
    {
        foreach (var key in new[] { "Velmora", "Fade", "Chara", "Chara_BG", "Title", "Copyright", "BG", "BG2" })
            Cache(images, key, "Canvas/TitleScene/" + key);
        Cache(texts, "Version", "Canvas/TitleScene/Version");
        Cache(texts, "Mode", "Canvas/TitleScene/Mode");
        Cache(parts, "BG", "Canvas/OverlayMenu/BG");
        Cache(parts, "Window", "Canvas/OverlayMenu/Window");
        foreach (var page in WindowPages) Cache(parts, page, "Canvas/OverlayMenu/Window/" + page);
        Cache(parts, "Close", "Canvas/OverlayMenu/Window/Close");
        Cache(parts, "YesNoWindow", "Canvas/OverlayMenu/YesNoWindow");
        Cache(parts, "GooglePlay", "Canvas/OverlayMenu/YesNoWindow/GooglePlay");
        Cache(parts, "ApiServer", "Canvas/OverlayMenu/YesNoWindow/ApiServer");
        // ItemKey gives both the key and the object's name, "Item_0" to "Item_6"; ShowMode spells
        // out "Item_3" itself.
        for (var i = 0; i < MenuItems; i++) Cache(parts, ItemKey(i), "Canvas/TitleScene/Menu/" + ItemKey(i));
    }

    private void Cache<T>(Dictionary<string, T> cache, string key, string path) where T : Component
    {
        // The pattern fails for a missing object and for one without a T, so the warning covers
        // both.
        if (Runtime.Find(path, includeInactive: true)?.GetComponent<T>() is { } part) cache[key] = part;
        else Runtime.Log.Warning($"Title part '{path}' ({typeof(T).Name}) is missing.");
    }

    /// <summary>The plate of a menu item: dimmed at rest, full when chosen.</summary>
    private UIImage? ItemPlate(int index) => parts.GetValueOrDefault(ItemKey(index))?.GetComponent<UIImage>();

    /// <summary>Puts the system's dimming layer over the title, from clear to dim over 0.5 s.</summary>
    private void DimIn()
    {
        if (parts.GetValueOrDefault("BG") is not { } bg) return;
        bg.MoveLocalX(0f, 0);
        // The zero-second fade resets the alpha, so the dimming starts from clear whatever was
        // left before.
        if (bg.GetComponent<UIImage>() is { } image) { image.Fade(0f, 0); image.Fade(BackdropAlpha, 0.5f); }
    }

    private void DimOut() => parts.GetValueOrDefault("BG")?.GetComponent<UIImage>()?.Fade(0f, 0.5f);
}
