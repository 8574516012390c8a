using Engine;

namespace Game;

/// <summary>A record read once for the running engine (a new engine, as after a restart, reads it again).</summary>
public sealed class PerRuntime<T>(Func<Runtime, T> load) where T : class
{
    private (Runtime Runtime, T Value)? _loaded;
    private T? _standIn;

    public T Current
    {
        get
        {
            if (_standIn is { } standIn) return standIn;
            var runtime = Runtime.Current;
            if (_loaded is not { } loaded || loaded.Runtime != runtime) _loaded = loaded = (runtime, load(runtime));
            return loaded.Value;
        }
    }

    /// <summary>
    /// Puts the record a replay was played with (the file's text, the defaults when it has none or is damaged) in the
    /// place of the player's own until <see cref="EndStandIn"/>.
    /// </summary>
    public void StandIn(string? text, Func<string, T?> parse, Func<T> defaults)
    {
        T? read = null;
        if (text is not null)
            try { read = parse(text); }
            catch (Exception ex) when (ex is FormatException or System.Text.Json.JsonException) { }
        _standIn = read ?? defaults();
    }

    public void EndStandIn() => _standIn = null;
}
