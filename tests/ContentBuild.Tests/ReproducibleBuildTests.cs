/*
 * Runs part of the content build twice, each time into its own temp folder, and compares the
 * results as maps from relative path to bytes. Relative paths keep the random folder names out of
 * the comparison.
 */
using ContentBuild.Art;
using ContentBuild.Build;
using ContentBuild.Sound;

namespace ContentBuild.Tests;

/// <summary>Building the same sources twice gives the same bytes (a sample of the build, which is slow in full).</summary>
public class ReproducibleBuildTests
{
    private static Dictionary<string, byte[]> BuildSample()
    {
        var dir = Repo.TempDir();
        try
        {
            var ctx = new BuildContext(Repo.Root, dir, sheetDir: null);
            SoundBuild.Run(ctx, name => name is "Encount" or "Break" or "Voice_Laugh" or "BGM05");
            UiArt.Build(ctx);
            HeroineAnim.Build(ctx);
            Effects.Build(ctx);
            // The bytes must be in memory before the finally block deletes the folder.
            return Directory.GetFiles(dir, "*", SearchOption.AllDirectories).ToDictionary(f => Path.GetRelativePath(dir, f), File.ReadAllBytes);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void Two_builds_write_the_same_files_with_the_same_bytes()
    {
        var first = BuildSample();
        var second = BuildSample();
        // Equal key sets come first, so the lookup by key in the last assertion cannot miss.
        Assert.Equal(first.Keys.Order(), second.Keys.Order());
        // A sample that wrote nothing would otherwise pass.
        Assert.Contains("sound/bgm/BGM05.ogg", first.Keys);
        Assert.Contains("art/atlas/heroine.png", first.Keys);
        Assert.All(first, f => Assert.True(f.Value.AsSpan().SequenceEqual(second[f.Key]), f.Key + " differs"));
    }
}
