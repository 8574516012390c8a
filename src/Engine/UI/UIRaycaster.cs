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
        var list = new List<UICanvas>();
        foreach (var scene in scenes)
            foreach (var root in scene.Roots)
                FindCanvases(root.Transform, list);
        return list;
    }

    private static void FindCanvases(Transform t, List<UICanvas> list)
    {
        if (!t.GameObject.ActiveInHierarchy) return;
        if (t.GameObject.GetComponent<UICanvas>() is { IsActiveAndEnabled: true } canvas) { list.Add(canvas); return; }
        foreach (var child in t.Children) FindCanvases(child, list);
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
