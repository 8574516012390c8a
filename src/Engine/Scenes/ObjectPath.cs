/*
 * Translates between objects and slash-separated name paths. Find splits the path and either walks
 * down from matching roots through FindRelative, or scans each scene for the last name and checks
 * upwards with MatchesAncestors. Names need not be unique, so the order of roots and children
 * decides which match is returned.
 */
namespace Engine;

/// <summary>
/// Path lookup: "/A/B" starts at a scene root named A; "A/B/C" matches an object C whose parent is B whose parent is A,
/// anywhere in the loaded scenes.
/// </summary>
public static class ObjectPath
{
    public static string Of(GameObject go)
    {
        // Names are gathered from the object up to its root, then reversed so that the root comes
        // first.
        var names = new List<string>();
        for (var t = go.Transform; t != null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return "/" + string.Join('/', names);
    }

    public static Transform? FindRelative(Transform from, string relativePath)
    {
        var current = from;
        foreach (var name in relativePath.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            // Only the first live child of that name is followed. An empty path has no names and
            // returns the starting transform itself.
            foreach (var child in current.Children)
                if (child.GameObject.Name == name && !child.GameObject.IsDestroyed) { next = child; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Finds the first object matching <paramref name="path"/> in the given scenes, in scene order.</summary>
    public static GameObject? Find(IEnumerable<Scene> scenes, string path, bool includeInactive = false)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var names = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        // A path of slashes only has no names, and the indexing below needs at least one.
        if (names.Length == 0) return null;
        var fromRoot = path[0] == '/';
        foreach (var scene in scenes)
        {
            if (fromRoot)
            {
                foreach (var root in scene.Roots)
                {
                    if (root.Name != names[0]) continue;
                    // "/A/B/C" searches for "B/C" below root A. If that is missing or inactive,
                    // the next root named A is tried.
                    var found = names.Length == 1 ? root.Transform : FindRelative(root.Transform, string.Join('/', names, 1, names.Length - 1));
                    if (found != null && (includeInactive || found.GameObject.ActiveInHierarchy)) return found.GameObject;
                }
                continue;
            }
            foreach (var go in scene.AllObjects())
            {
                if (go.Name != names[^1] || !(includeInactive || go.ActiveInHierarchy)) continue;
                if (MatchesAncestors(go.Transform, names)) return go;
            }
        }
        return null;
    }

    private static bool MatchesAncestors(Transform t, string[] names)
    {
        // Compares from the last name upwards: for "B/C", an object at "/A/B/C" matches, since
        // ancestors above B are not checked. Running out of parents before names means no match.
        var current = t;
        for (var i = names.Length - 1; i >= 0; i--)
        {
            if (current is null || current.GameObject.Name != names[i]) return false;
            current = current.Parent!;
        }
        return true;
    }
}
