using System.Reflection;

namespace Engine;

/// <summary>Resolves component type names of scene files: a full name ("Game.SystemManager") or a unique short name ("UIImage").</summary>
public static class ComponentTypes
{
    private static readonly object Gate = new();
    private static readonly HashSet<Assembly> Registered = new();
    private static Dictionary<string, Type?>? _index;

    /// <summary>Adds an assembly whose components scene files may name, even before anything else loads it.</summary>
    public static void AddAssembly(Assembly assembly)
    {
        lock (Gate)
            if (Registered.Add(assembly)) _index = null;
    }

    public static Type Resolve(string name)
    {
        var index = Index();
        if (index.TryGetValue(name, out var type) && type != null) return type;
        // An assembly loaded since the index was built may hold it.
        lock (Gate) _index = null;
        return Index().GetValueOrDefault(name) ?? throw new InvalidOperationException(
            Index().ContainsKey(name) ? $"Component type name '{name}' is ambiguous; use its full name." : $"Unknown component type '{name}'.");
    }

    /// <summary>Full and short names of every concrete component in the assemblies that build on the engine; an ambiguous short name maps to null.</summary>
    private static Dictionary<string, Type?> Index()
    {
        lock (Gate)
        {
            if (_index != null) return _index;
            var index = new Dictionary<string, Type?>(StringComparer.Ordinal);
            var engine = typeof(Component).Assembly;
            var engineName = engine.GetName().Name;
            foreach (var asm in Registered.Concat(AppDomain.CurrentDomain.GetAssemblies()).Distinct())
            {
                if (asm.IsDynamic || (asm != engine && asm.GetReferencedAssemblies().All(r => r.Name != engineName))) continue;
                Type[] types;
                try { types = asm.GetTypes(); }
                catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(t => t != null).ToArray()!; }
                foreach (var t in types)
                {
                    if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t)) continue;
                    if (t.FullName is { } full) index[full] = t;
                    index[t.Name] = index.TryGetValue(t.Name, out var other) && other != t ? null : t;
                }
            }
            return _index = index;
        }
    }
}
