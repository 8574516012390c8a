using Engine;

namespace Game;

/// <summary>A component that exists once in the loaded scenes, found by searching them on first use and cached.</summary>
public abstract class SceneSingleton<T> : Component where T : Component
{
    private static T? _instance;

    public static T? Instance => Lookup(ref _instance);

    /// <summary>
    /// The lookup rule shared by all single scene components: a cached reference stays while its object lives in a
    /// loaded scene of the current engine; otherwise the loaded scenes are searched again, and a miss is logged.
    /// </summary>
    public static TC? Lookup<TC>(ref TC? cache) where TC : Component
    {
        if (cache is { IsDestroyed: false } c && c.GameObject.Scene.IsLoaded && Runtime.HasCurrent && c.GameObject.Scene.Runtime == Runtime.Current)
            return cache;
        cache = Runtime.HasCurrent ? Runtime.Current.FindFirst<TC>() : null;
        if (cache is null && Runtime.HasCurrent)
            Runtime.Current.Log.Error(typeof(TC).FullName + " is not attached to any object in the loaded scenes.");
        return cache;
    }
}
