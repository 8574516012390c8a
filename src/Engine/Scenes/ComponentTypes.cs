using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Resolves component type names of scene files: a full name ("Game.SystemManager") or a unique short name ("UIImage").</summary>
public static class ComponentTypes
{
    private static readonly ConcurrentDictionary<string, Type?> Cache = new();

    public static Type Resolve(string name) =>
        Cache.GetOrAdd(name, Lookup) ?? throw new InvalidOperationException($"Unknown component type '{name}'.");

    private static Type? Lookup(string name)
    {
        var candidates = new List<Type>();
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic) continue;
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types)
            {
                if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract) continue;
                if (t.FullName == name) return t;
                if (t.Name == name) candidates.Add(t);
            }
        }
        return candidates.Count == 1 ? candidates[0] : null;
    }
}
