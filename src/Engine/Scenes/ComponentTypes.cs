using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Resolves component type names of scene files: a full name ("Game.SystemManager") or a unique short name ("UIImage").</summary>
public static class ComponentTypes
{
    private static readonly ConcurrentDictionary<string, Type?> Cache = new();
    private static readonly ConcurrentDictionary<Assembly, bool> Registered = new();

    /// <summary>Adds an assembly whose components scene files may name, even before anything else loads it.</summary>
    public static void AddAssembly(Assembly assembly)
    {
        if (Registered.TryAdd(assembly, true)) Cache.Clear();
    }

    public static Type Resolve(string name) =>
        Cache.GetOrAdd(name, Lookup) ?? throw new InvalidOperationException($"Unknown component type '{name}'.");

    private static Type? Lookup(string name)
    {
        var candidates = new List<Type>();
        foreach (var asm in Registered.Keys.Concat(AppDomain.CurrentDomain.GetAssemblies()).Distinct())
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
