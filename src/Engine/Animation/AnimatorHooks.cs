using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Binds the method names of state hooks to parameterless methods of the actor: the animator's object or its parents.</summary>
internal static class AnimatorHooks
{
    private const BindingFlags Methods = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Lookups = new();

    /// <summary>The first component, from the animator's own object up through its parents, with a method <c>void name()</c>.</summary>
    public static Action Bind(Animator animator, AnimatorState state, string method)
    {
        for (var t = animator.Transform; t != null; t = t.Parent)
            foreach (var c in t.GameObject.Components)
            {
                if (c == animator || c.IsDestroyed) continue;
                if (Find(c.GetType(), method) is { } m) return m.CreateDelegate<Action>(c);
            }
        throw new AnimationException(animator.Controller ?? "",
            $"state '{state.Name}' calls {method}(), but no component of '{animator.Name}' or its parents has a method void {method}()");
    }

    private static MethodInfo? Find(Type type, string method) => Lookups.GetOrAdd((type, method), static key =>
    {
        for (var t = key.Item1; t != null; t = t.BaseType)
            if (t.GetMethod(key.Item2, Methods, Type.EmptyTypes) is { } m && m.ReturnType == typeof(void) && !m.IsGenericMethodDefinition)
                return m;
        return null;
    });
}
