using Engine;

namespace Game.Replays;

/// <summary>
/// The replays kept in the data folder's "Replays" folder: the best cleared run of each mode, the last cleared run,
/// and the run in progress up to its last checkpoint (the first segments of a run continued later). Each is written
/// atomically, so a crash leaves the previous file.
/// </summary>
public sealed class SavedReplays(PersistentStorage storage, Log log)
{
    public const string FolderName = "Replays";
    public const string LastClearedName = "last-cleared" + ReplayFile.Extension;
    public const string InProgressName = "in-progress" + ReplayFile.Extension;

    public string Folder => Path.Combine(storage.DataPath, FolderName);
    public string LastClearedPath => Path.Combine(Folder, LastClearedName);
    public string InProgressPath => Path.Combine(Folder, InProgressName);

    /// <summary>"best-corvane.earp", "best-smash.earp", "best-original.earp".</summary>
    public string BestPath(int mode) => Path.Combine(Folder, $"best-{ModeName(mode)}{ReplayFile.Extension}");

    public static string ModeName(int mode) => mode switch { 1 => "smash", 2 => "original", _ => "corvane" };

    /// <summary>The replay in a saved file, or null when there is none or it cannot be read (logged).</summary>
    public Replay? Read(string path)
    {
        if (!File.Exists(path)) return null;
        try { return ReplayFile.Read(File.ReadAllBytes(path)); }
        catch (Exception ex) when (ex is ReplayFormatException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"The replay {path} is unreadable: {ex.Message}");
            return null;
        }
    }

    public Replay? Best(int mode) => Read(BestPath(mode));
    public Replay? LastCleared() => Read(LastClearedPath);

    /// <summary>Keeps a cleared run as the last one, and as the mode's best when it is faster (or as fast with fewer jumps).</summary>
    public void KeepCleared(Replay replay)
    {
        Write(LastClearedPath, replay);
        var best = Best(replay.Mode)?.Outcome;
        var o = replay.Outcome;
        if (best is null || o.TimeHundredths < best.TimeHundredths || (o.TimeHundredths == best.TimeHundredths && o.Jumps < best.Jumps))
            Write(BestPath(replay.Mode), replay);
    }

    public void KeepInProgress(Replay replay) => Write(InProgressPath, replay);

    private void Write(string path, Replay replay)
    {
        try { AtomicFile.WriteAllBytes(path, ReplayFile.Write(replay), keepBackup: false); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not save the replay {path}: {ex.Message}");
        }
    }
}
