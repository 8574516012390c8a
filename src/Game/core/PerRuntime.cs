using Engine;

namespace Game;

/// <summary>A record read once for the running engine (a new engine, as after a restart, reads it again).</summary>
public sealed class PerRuntime<T>(Func<Runtime, T> load) where T : class
{
    private (Runtime Runtime, T Value)? _loaded;

    public T Current
    {
        get
        {
            var runtime = Runtime.Current;
            if (_loaded is not { } loaded || loaded.Runtime != runtime) _loaded = loaded = (runtime, load(runtime));
            return loaded.Value;
        }
    }
}
