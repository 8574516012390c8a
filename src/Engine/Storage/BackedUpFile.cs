namespace Engine;

/// <summary>
/// A small data file saved through <see cref="AtomicFile"/>, so its previous version (or, after the first save, the
/// same version) is the backup. A file that
/// cannot be read or parsed is moved aside under a ".damaged-" name (never made the backup) and the backup is put
/// back in its place, so a damaged file loses at most the last change.
/// </summary>
/// <param name="parse">The record in a file's text; null or a thrown format error means the text is damaged.</param>
public sealed class BackedUpFile<T>(string path, Func<string, T?> parse, Log log) where T : class
{
    public string FilePath { get; } = path;
    public string BackupPath => FilePath + AtomicFile.BackupSuffix;

    /// <summary>Whether there is anything to read: the file or its backup.</summary>
    public bool Exists => File.Exists(FilePath) || File.Exists(BackupPath);

    /// <summary>The file's record, else the backup's (put back as the file), else null (logged as an error when something was lost).</summary>
    public T? Read()
    {
        var hasFile = File.Exists(FilePath);
        string? problem = null;
        if (hasFile && TryRead(FilePath, out var record, out problem)) return record;
        var kept = hasFile ? KeepAside() : null;
        var what = hasFile ? $"{FilePath} is unreadable ({problem}){KeptText(kept)}" : $"{FilePath} is missing";
        if (File.Exists(BackupPath) && TryRead(BackupPath, out var backup, out _))
        {
            if (!File.Exists(FilePath)) PutBackupInPlace();
            log.Warning(what + "; its backup is used.");
            return backup;
        }
        if (hasFile) log.Error(what + "; starting from the defaults.");
        return null;
    }

    /// <summary>Saves <paramref name="text"/>; a file damaged since it was read is moved aside rather than made the backup. Throws as file writes do.</summary>
    public void Write(string text)
    {
        var keepBackup = true;
        if (File.Exists(FilePath) && !TryRead(FilePath, out _, out var problem))
        {
            var kept = KeepAside();
            log.Warning($"{FilePath} was damaged before saving ({problem}){KeptText(kept)}.");
            // Left in place, it must not replace the good backup.
            keepBackup = kept != null;
        }
        AtomicFile.WriteAllText(FilePath, text, keepBackup);
        // The first version saved is its own backup, so even a file written only once survives its damage.
        if (!File.Exists(BackupPath)) AtomicFile.WriteAllText(BackupPath, text, keepBackup: false);
    }

    private bool TryRead(string file, out T? record, out string? problem)
    {
        try
        {
            record = parse(File.ReadAllText(file));
            problem = record is null ? "no record in it" : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or InvalidOperationException
                                       or NotSupportedException or System.Text.Json.JsonException)
        {
            (record, problem) = (null, ex.Message);
        }
        return record != null;
    }

    private static string KeptText(string? kept) => kept is null ? "" : "; it was kept as " + kept;

    /// <summary>Moves the damaged file aside for a look later; null when it could not be moved.</summary>
    private string? KeepAside()
    {
        try
        {
            var target = $"{FilePath}.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
            File.Move(FilePath, target, overwrite: true);
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The backup becomes the file again, so the next start reads it even if nothing is saved before then.</summary>
    private void PutBackupInPlace()
    {
        try
        {
            AtomicFile.WriteAllBytes(FilePath, File.ReadAllBytes(BackupPath));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Could not put the backup back as {FilePath}: {ex.Message}");
        }
    }
}
