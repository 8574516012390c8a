namespace Game.MainScene;

/// <summary>
/// Keeps white full-screen flashes under the common photosensitivity limit: at most
/// <see cref="MaxPerSecond"/> of them start in any one second of game time; a flash beyond that is drawn dark.
/// </summary>
public sealed class FlashLimiter
{
    public const int MaxPerSecond = 3;

    private readonly Queue<float> _starts = new();

    /// <summary>Whether a white flash may start at <paramref name="now"/> (seconds of game time); a yes counts as a start.</summary>
    public bool TryStart(float now)
    {
        while (_starts.Count > 0 && _starts.Peek() <= now - 1f) _starts.Dequeue();
        if (_starts.Count >= MaxPerSecond) return false;
        _starts.Enqueue(now);
        return true;
    }
}
