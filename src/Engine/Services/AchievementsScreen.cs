/*
 * Builds the achievements list in code as UI objects in the active scene. Open returns the screen
 * that is already up, or else puts a backdrop, a window, up to twelve rows and a close button
 * under one root object. Panel and Label create these pieces. Progress is turned into text while
 * opening, so later reports show only once the screen has been closed and opened again.
 */
using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>The local provider's achievements screen: a list of every achievement with its progress, over everything.</summary>
public static class AchievementsScreen
{
    public const string RootName = "AchievementsScreen";

    /// <summary>Opens the screen (once); <paramref name="titles"/> gives display names by achievement id.</summary>
    public static GameObject Open(Runtime runtime, IReadOnlyDictionary<string, double> progress, IReadOnlyDictionary<string, string>? titles = null)
    {
        // The root's name is the only record that the screen is open; when it is found, the
        // progress and titles passed in are ignored.
        if (runtime.Find("/" + RootName) is { } open) return open;
        var root = GameObject.Create(RootName, scene: runtime.Scenes.ActiveScene);
        root.AddComponent<UICanvas>().SortingOrder = 100;
        Panel(root.Transform, "Backdrop", Vector2.Zero, new Vector2(Display.DesignWidth, Display.DesignHeight), new Color(0, 0, 0, 0.8f));
        var window = Panel(root.Transform, "Window", Vector2.Zero, new Vector2(232, 330), Color.Parse("#1b2140f2"));
        Label(window.Transform, "Title", new Vector2(0, 145), new Vector2(220, 22), "実績", 13, Color.Parse("#e8c36a"));

        // Titled ids come in even without progress, and Union drops repeats: titles for a and b
        // with progress for b and c list a, b and c.
        var ids = titles?.Keys.Union(progress.Keys).ToList() ?? progress.Keys.ToList();
        var y = 115f;
        // Twelve rows, 20 apart from 115, end at -105, which leaves room above the close button at
        // -145.
        foreach (var id in ids.Take(12))
        {
            // An id without a title shows itself as the name, and one without progress counts as
            // 0.
            var name = titles?.GetValueOrDefault(id) ?? id;
            var done = progress.GetValueOrDefault(id);
            Label(window.Transform, "Name_" + id, new Vector2(-30, y), new Vector2(150, 16), name, 8, done >= 100 ? Color.White : new Color(0.7f, 0.7f, 0.75f), TextAnchor.MiddleLeft);
            Label(window.Transform, "Progress_" + id, new Vector2(80, y), new Vector2(50, 16), done >= 100 ? "達成" : done.ToString("0", CultureInfo.InvariantCulture) + "%", 8, Color.Parse("#e8c36a"), TextAnchor.MiddleRight);
            y -= 20f;
        }
        if (ids.Count == 0) Label(window.Transform, "Empty", Vector2.Zero, new Vector2(200, 20), "まだ実績はありません", 9, Color.White);

        var close = Panel(window.Transform, "Close", new Vector2(0, -145), new Vector2(80, 22), Color.Parse("#2c3561"));
        Label(close.Transform, "Label", Vector2.Zero, new Vector2(80, 22), "閉じる", 9, Color.White);
        var button = close.AddComponent<UIButton>();
        (button.Cancel, button.DefaultFocus) = (true, true);
        // Everything hangs under the root, so destroying it closes the whole screen and lets the
        // next Open build a new one.
        button.onClick.AddListener(_ => root.Destroy());
        return root;
    }

    /// <summary>
    /// The position is local to the parent, so the pieces of the window move with it.
    /// </summary>
    private static GameObject Panel(Transform parent, string name, Vector2 at, Vector2 size, Color color)
    {
        var go = GameObject.Create(name, parent);
        go.AddComponent<UIRect>().Size = size;
        go.Transform.LocalPosition = new Vector3(at, 0);
        go.AddComponent<UIImage>().Color = color;
        return go;
    }

    private static void Label(Transform parent, string name, Vector2 at, Vector2 size, string text, float fontSize, Color color, TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        var go = GameObject.Create(name, parent);
        go.AddComponent<UIRect>().Size = size;
        go.Transform.LocalPosition = new Vector3(at, 0);
        var t = go.AddComponent<UIText>();
        (t.Text, t.FontSize, t.Color, t.Alignment) = (text, fontSize, color, anchor);
    }
}
