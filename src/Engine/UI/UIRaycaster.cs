using System.Numerics;

namespace Engine;

public readonly record struct UIRaycastHit(UIGraphic Graphic, int SortingOrder)
{
    public GameObject GameObject => Graphic.GameObject;
}

/// <summary>Finds the UI graphics under a canvas point, topmost first (higher canvases, then later-drawn graphics).</summary>
public static class UIRaycaster
{
    public static void Raycast(IEnumerable<Scene> scenes, Vector2 canvasPoint, List<UIRaycastHit> results)
    {
        results.Clear();
        // Drawn later (scene order) means on top among equal sorting orders, so search those first.
        var canvases = ActiveCanvases(scenes);
        canvases.Reverse();
        foreach (var canvas in canvases.OrderByDescending(c => c.SortingOrder))
        {
            var before = results.Count;
            Collect(canvas.Transform, canvasPoint, canvas.SortingOrder, results);
            // Collected in draw order: flip this canvas's hits so the last drawn comes first.
            results.Reverse(before, results.Count - before);
        }
    }

    /// <summary>Active canvases that are not nested inside another canvas, in scene order.</summary>
    public static List<UICanvas> ActiveCanvases(IEnumerable<Scene> scenes)
    {
        var order = scenes as IReadOnlyList<Scene> ?? scenes.ToList();
        var list = new List<UICanvas>();
        if (order.Count == 0) return list;
        // The enabled canvases are few; the play scene's world around them holds thousands of objects.
        foreach (var canvas in order[0].Runtime.EnabledCanvases)
        {
            var go = canvas.GameObject;
            if (go.GetComponent<UICanvas>() == canvas && !InsideCanvas(go.Transform) && Contains(order, go.Scene)) list.Add(canvas);
        }
        if (list.Count > 1) list.Sort((a, b) => CompareDrawOrder(order, a.Transform, b.Transform));
        return list;
    }

    private static bool Contains(IReadOnlyList<Scene> scenes, Scene scene)
    {
        for (var i = 0; i < scenes.Count; i++) if (scenes[i] == scene) return true;
        return false;
    }

    /// <summary>Under an active, enabled canvas (the object's first one), which draws it as part of itself.</summary>
    private static bool InsideCanvas(Transform t)
    {
        for (var p = t.Parent; p != null; p = p.Parent)
            if (p.GameObject.GetComponent<UICanvas>() is { IsActiveAndEnabled: true }) return true;
        return false;
    }

    /// <summary>Scene order, then the order a walk of the scene's roots and their children meets them.</summary>
    private static int CompareDrawOrder(IReadOnlyList<Scene> scenes, Transform a, Transform b)
    {
        var bySceneOrder = IndexOf(scenes, a.GameObject.Scene).CompareTo(IndexOf(scenes, b.GameObject.Scene));
        if (bySceneOrder != 0) return bySceneOrder;
        var (pathA, pathB) = (SiblingPath(a), SiblingPath(b));
        for (var i = 0; i < Math.Min(pathA.Count, pathB.Count); i++)
            if (pathA[i] != pathB[i]) return pathA[i].CompareTo(pathB[i]);
        return pathA.Count.CompareTo(pathB.Count);
    }

    private static int IndexOf(IReadOnlyList<Scene> scenes, Scene scene)
    {
        for (var i = 0; i < scenes.Count; i++) if (scenes[i] == scene) return i;
        return -1;
    }

    /// <summary>The root's place among the scene's roots, then each child's among its siblings, down to <paramref name="t"/>.</summary>
    private static List<int> SiblingPath(Transform t)
    {
        var path = new List<int>();
        for (; t.Parent is { } parent; t = parent) path.Add(IndexOfChild(parent, t));
        path.Add(t.GameObject.Scene.RootIndexOf(t.GameObject));
        path.Reverse();
        return path;
    }

    private static int IndexOfChild(Transform parent, Transform child)
    {
        var children = parent.Children;
        for (var i = 0; i < children.Count; i++) if (children[i] == child) return i;
        return -1;
    }

    private static void Collect(Transform t, Vector2 point, int order, List<UIRaycastHit> results)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var rect = go.GetComponent<UIRect>();
        if (rect is { Alpha: <= 0f }) return;
        foreach (var c in go.Components)
            if (c is UIGraphic { RaycastTarget: true, IsActiveAndEnabled: true } g && g.Color.A > 0f && rect != null && rect.Contains(point))
                results.Add(new UIRaycastHit(g, order));
        if (rect is { BlocksChildren: true }) return;
        if (rect is { ClipChildren: true } && !rect.Contains(point)) return;
        foreach (var child in t.Children) Collect(child, point, order, results);
    }
}
