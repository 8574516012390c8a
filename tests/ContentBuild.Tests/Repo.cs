/*
 * Finds the repository root once, starting from the test binaries' folder, and hands out uniquely
 * named temp folders that the caller must delete.
 */
using ContentBuild.Build;

namespace ContentBuild.Tests;

public static class Repo
{
    public static readonly string Root = BuildContext.FindRepoRoot(AppContext.BaseDirectory);
    public static readonly string Content = Path.Combine(Root, "content");

    /// <summary>A fresh empty folder under the system temp folder.</summary>
    public static string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "contentbuild-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
