using System.Text;

namespace Engine;

/// <summary>Writes that never leave a half-written file: a temporary file in the same folder is flushed, then swapped in.</summary>
public static class AtomicFile
{
    /// <summary>The previous version of a file is kept under its name with this ending.</summary>
    public const string BackupSuffix = ".bak";

    public static void WriteAllText(string path, string text, bool keepBackup = true) =>
        WriteAllBytes(path, new UTF8Encoding(false).GetBytes(text), keepBackup);

    /// <param name="keepBackup">False replaces the file without making the old one the backup, so an existing backup stays as it is.</param>
    public static void WriteAllBytes(string path, byte[] bytes, bool keepBackup = true)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}.tmp");
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            if (File.Exists(path) && keepBackup) File.Replace(temp, path, path + BackupSuffix, ignoreMetadataErrors: true);
            else File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}
