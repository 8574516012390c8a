/*
 * Exercises WindowSettings.Load and Save on real files in the data folder of a TestEngine. The
 * tests write a file, by Save or as raw text, then load it and compare the fields, including after
 * a broken file, a missing one or one with odd values. Load gives usable settings in these cases,
 * from the file, its backup or the defaults, and Save keeps the file it replaces as the backup, so
 * the order of saves decides what a later recovery finds.
 */
namespace Engine.Tests;

/// <summary>The window's own settings file in the data folder: written atomically, read back, and never a reason not to start.</summary>
public sealed class WindowSettingsTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private string FilePath => _engine.Runtime.Storage.WindowSettingsFilePath;
    private Log Log => _engine.Runtime.Log;

    [Fact]
    public void Saved_settings_read_back_the_same_and_the_previous_file_becomes_the_backup()
    {
        // No file has been saved yet, so this load gives the defaults, with no window position.
        var first = WindowSettings.Load(FilePath, Log);
        Assert.Equal((false, 512, 768, null, null, false, true),
            (first.Fullscreen, first.Width, first.Height, first.X, first.Y, first.IntegerScaling, first.PauseOnFocusLoss));
        Assert.True(first.Save(FilePath, Log));

        var changed = new WindowSettings { Fullscreen = true, Width = 900, Height = 1000, X = -1200, Y = 40, IntegerScaling = true, PauseOnFocusLoss = false };
        Assert.True(changed.Save(FilePath, Log));
        var read = WindowSettings.Load(FilePath, Log);

        // A negative X must survive the round trip. The casts give both tuples the same nullable
        // types.
        Assert.Equal((true, 900, 1000, (int?)-1200, (int?)40, true, false),
            (read.Fullscreen, read.Width, read.Height, read.X, read.Y, read.IntegerScaling, read.PauseOnFocusLoss));
        Assert.True(File.Exists(FilePath + AtomicFile.BackupSuffix));
        // Saving must leave no temporary file behind next to the real one.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "*.tmp"));
    }

    /// <summary>
    /// Values are judged one by one: a width of 20 and a height of 99999 each become the default
    /// rather than the nearest limit, while Fullscreen from the same file is kept. A field left
    /// out, such as Height in the last case, also gets its default.
    /// </summary>
    [Theory]
    // file text → what is read (a damaged file without a backup gives the defaults)
    [InlineData("{\"Fullscreen\": tr", false, 512, 768, true)]
    [InlineData("", false, 512, 768, true)]
    [InlineData("[1, 2]", false, 512, 768, true)]
    [InlineData("{\"Width\": 20, \"Height\": 99999, \"Fullscreen\": true}", true, 512, 768, true)]
    [InlineData("{\"Width\": 700, \"PauseOnFocusLoss\": false}", false, 700, 768, false)]
    public void A_damaged_or_odd_file_falls_back_to_defaults_and_the_game_still_starts(string text, bool fullscreen, int width, int height, bool pauses)
    {
        // WriteAllText does not create missing folders.
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, text);

        var read = WindowSettings.Load(FilePath, Log);

        Assert.Equal((fullscreen, width, height, pauses), (read.Fullscreen, read.Width, read.Height, read.PauseOnFocusLoss));
        Assert.True(read.Save(FilePath, Log));
        // The pattern always matches; it only names the loaded settings so that three fields can
        // be read from a single load.
        Assert.Equal((fullscreen, width, height), (WindowSettings.Load(FilePath, Log) is var again ? (again.Fullscreen, again.Width, again.Height) : default));
    }

    [Fact]
    public void A_damaged_file_is_kept_aside_and_its_backup_is_read()
    {
        new WindowSettings { Width = 640, Height = 960 }.Save(FilePath, Log);
        // The second save turns the 640 × 960 file into the backup, so the recovery below gives
        // those sizes and not the latest 800 × 1200.
        new WindowSettings { Width = 800, Height = 1200 }.Save(FilePath, Log);
        File.WriteAllText(FilePath, "{ not json");

        var read = WindowSettings.Load(FilePath, Log);

        Assert.Equal((640, 960), (read.Width, read.Height));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(FilePath)!, WindowSettings.FileName + ".damaged-*"));
    }

    [Fact]
    public void The_headless_runtime_reads_the_file_of_the_data_folder()
    {
        Directory.CreateDirectory(_engine.DataPath);
        // The file is in place before this test first reads Runtime, so the settings are there
        // when the window's are loaded.
        File.WriteAllText(Path.Combine(_engine.DataPath, WindowSettings.FileName), "{\"PauseOnFocusLoss\": false}");

        Assert.False(_engine.Runtime.Backend.Window.Settings.PauseOnFocusLoss);
    }

    public void Dispose() => _engine.Dispose();
}
