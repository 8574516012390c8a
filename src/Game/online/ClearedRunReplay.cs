using Engine;
using Game.Replays;

namespace Game;

/// <summary>The replay that proves a cleared run's record: the saved last cleared run, when it is this very run.</summary>
public static class ClearedRunReplay
{
    /// <returns>The replay file's bytes, or none when no saved replay ends with this mode, time, jumps and height.</returns>
    public static byte[]? Find(PersistentStorage storage, Log log, int mode, int time, int jumps, int height)
    {
        var saved = new SavedReplays(storage, log);
        if (saved.LastCleared() is not { } replay) return null;
        var o = replay.Outcome;
        if (replay.Mode != mode || !o.Cleared || o.TimeHundredths != time || o.Jumps != jumps || o.Height != height) return null;
        try
        {
            return File.ReadAllBytes(saved.LastClearedPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The replay {saved.LastClearedPath} cannot be read: {ex.Message}");
            return null;
        }
    }
}
