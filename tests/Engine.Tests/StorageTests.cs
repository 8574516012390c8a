/*
 * Tests what reaches the disk through AtomicFile, Preferences and the runtime's log, using real
 * files in a temporary folder made for each test. Preferences have no separate save call: a change
 * is written as it is made, so a second instance on the same path shows what was stored. The
 * recovery tests damage the main file, its .bak copy or both, then check which content is used,
 * what is kept aside and what is logged. Log messages are collected through the Written event.
 */
namespace Engine.Tests;

public sealed class StorageTests : IDisposable
{
    /// <summary>
    /// The random name keeps tests that run side by side, or leftovers of an earlier run, out of
    /// each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "engine-tests", Guid.NewGuid().ToString("N"));
    private readonly List<(LogLevel Level, string Message)> _logged = new();
    private readonly Log _log = new(null) { EchoToConsole = false };

    public StorageTests()
    {
        Directory.CreateDirectory(_dir);
        // Subscribed before any test creates Preferences, since loading a damaged file logs from
        // within the constructor.
        _log.Written += (level, message) => _logged.Add((level, message));
    }

    public void Dispose()
    {
        _log.Dispose();
        // A file still held open must not fail a test that has passed, so an IOException only
        // leaves the folder behind. Other exceptions still surface.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Sorted by ordinal value, because the order in which a directory lists its files is not
    /// guaranteed.
    /// </summary>
    private string[] FilesInDir() => Directory.GetFiles(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    [Fact]
    public void AtomicFile_ReplacesTheContent_KeepsTheLastVersionAsBak_AndLeavesNoTemporaryFile()
    {
        var path = Path.Combine(_dir, "save.json");

        AtomicFile.WriteAllText(path, "one");
        Assert.Equal("one", File.ReadAllText(path));
        // The first write has no earlier version to keep, so no .bak appears yet.
        Assert.Equal(["save.json"], FilesInDir());

        AtomicFile.WriteAllText(path, "two");
        Assert.Equal("two", File.ReadAllText(path));
        Assert.Equal("one", File.ReadAllText(path + ".bak"));
        Assert.Equal(["save.json", "save.json.bak"], FilesInDir());

        // The backup goes back one version only: after this write it holds "two", and "one" is
        // gone.
        AtomicFile.WriteAllText(path, "three — 三");
        Assert.Equal("three — 三", File.ReadAllText(path));
        Assert.Equal("two", File.ReadAllText(path + ".bak"));
        Assert.Equal(["save.json", "save.json.bak"], FilesInDir());
    }

    [Fact]
    public void AtomicFile_WritesBytesWithoutAByteOrderMark_AndCreatesMissingFolders()
    {
        var path = Path.Combine(_dir, "deep", "er", "data.bin");

        AtomicFile.WriteAllBytes(path, [0, 1, 2, 255]);
        AtomicFile.WriteAllText(Path.Combine(_dir, "text.txt"), "a");

        Assert.Equal(new byte[] { 0, 1, 2, 255 }, File.ReadAllBytes(path));
        // Compared as raw bytes, because ReadAllText would strip a byte order mark and hide it.
        Assert.Equal(new byte[] { (byte)'a' }, File.ReadAllBytes(Path.Combine(_dir, "text.txt")));
        Assert.Equal(["data.bin"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    [Fact]
    public void Preferences_RoundTripThroughANewInstance()
    {
        var path = Path.Combine(_dir, "Preferences.json");
        var prefs = new Preferences(path, _log);
        prefs.SetString("name", "エミリア");
        prefs.SetInt("stage", 12);
        prefs.SetFloat("volume", 0.35f);
        prefs.SetInt("gone", 1);
        prefs.DeleteKey("gone");
        prefs.SetInt("stage", 13);

        // Nothing was saved or closed explicitly, so these values can only come from what the
        // setters and DeleteKey wrote.
        var again = new Preferences(path, _log);

        Assert.Equal("エミリア", again.GetString("name"));
        Assert.Equal(13, again.GetInt("stage"));
        Assert.Equal(0.35f, again.GetFloat("volume"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(-1, again.GetInt("gone", -1));
        Assert.Empty(_logged);
    }

    [Fact]
    public void Preferences_OfAnotherNumberKindOrAString_GiveTheFallback()
    {
        var prefs = new Preferences(Path.Combine(_dir, "Preferences.json"), _log);
        prefs.SetFloat("fraction", 1.5f);
        prefs.SetInt("count", 3);

        // 1.5 is not cut down to 1: a number that is no integer counts as missing for GetInt. The
        // other way round, the integer 3 is readable as a float.
        Assert.Equal(7, prefs.GetInt("fraction", 7));
        Assert.Equal("x", prefs.GetString("fraction", "x"));
        Assert.Equal("x", prefs.GetString("count", "x"));
        Assert.Equal(3f, prefs.GetFloat("count"));
        Assert.Equal(12f, prefs.GetFloat("missing", 12f));
    }

    /// <summary>
    /// The key is present in each row but holds another JSON type. Even the string "12" is not
    /// parsed into a number.
    /// </summary>
    [Theory]
    [InlineData("\"12\"")]
    [InlineData("true")]
    [InlineData("[1]")]
    [InlineData("{}")]
    public void Preferences_NumbersStoredAsSomethingElse_GiveTheFallback(string json)
    {
        var path = Path.Combine(_dir, "Preferences.json");
        File.WriteAllText(path, $$"""{ "stage": {{json}} }""");
        var prefs = new Preferences(path, _log);

        Assert.Equal(7, prefs.GetInt("stage", 7));
        Assert.Equal(0.5f, prefs.GetFloat("stage", 0.5f));
    }

    [Theory]
    [InlineData("{ \"volume\": 0.5, ")]
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("null")]
    [InlineData("\u0000\u0001garbage")]
    public void Preferences_FromACorruptFile_StartEmptyWithOneWarning_AndSaveCleanlyAfterwards(string content)
    {
        var path = Path.Combine(_dir, "Preferences.json");
        File.WriteAllText(path, content);

        var prefs = new Preferences(path, _log);

        // The first row names a volume before it breaks off, yet nothing is salvaged from a file
        // that does not parse as a whole. The text null parses but holds no object, so it is
        // treated the same way.
        Assert.False(prefs.HasKey("volume"));
        Assert.Equal(0.8f, prefs.GetFloat("volume", 0.8f));
        Assert.Single(_logged);
        Assert.Equal(LogLevel.Error, _logged[0].Level);
        Assert.Contains("Preferences", _logged[0].Message);

        prefs.SetInt("stage", 2);
        Assert.Equal(2, new Preferences(path, _log).GetInt("stage"));
        // Still the one message from the first load: the save replaced the corrupt file, so
        // reading it again raises no complaint.
        Assert.Single(_logged);
    }

    [Theory]
    [InlineData("{ \"stage\": 4, ")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData(null)]
    public void Preferences_DamagedOrMissing_ComeFromTheBackup_WhichTakesTheFilesPlace_AndTheDamagedFileIsKeptAside(string? damaged)
    {
        var path = Path.Combine(_dir, "Preferences.json");
        const string good = """{"local_player_id":"local-1","stage":3}""";
        File.WriteAllText(path + ".bak", good);
        // A null row stands for a file that is missing, with only the backup on disk.
        if (damaged != null) File.WriteAllText(path, damaged);

        var prefs = new Preferences(path, _log);

        Assert.Equal(("local-1", 3), (prefs.GetString("local_player_id"), prefs.GetInt("stage")));
        // The backup is copied into place, not moved, so both files hold the good text afterwards.
        Assert.Equal(good, File.ReadAllText(path));
        Assert.Equal(good, File.ReadAllText(path + ".bak"));
        var kept = Directory.GetFiles(_dir, "Preferences.json.damaged-*");
        // A damaged file is set aside with its content unchanged. When the file was missing there
        // is nothing to keep, so no such file may appear.
        Assert.Equal(damaged is null ? Array.Empty<string>() : [damaged], kept.Select(File.ReadAllText));
        var warning = Assert.Single(_logged);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("backup", warning.Message);

        // The next save keeps the good version as the backup.
        prefs.SetInt("stage", 4);
        Assert.Equal(good, File.ReadAllText(path + ".bak"));
        Assert.Equal((4, "local-1"), (new Preferences(path, _log).GetInt("stage"), new Preferences(path, _log).GetString("local_player_id")));
    }

    [Fact]
    public void Preferences_SavedOverAFileDamagedSinceLoading_KeepTheGoodBackup_AndTheDamagedFileAside()
    {
        var path = Path.Combine(_dir, "Preferences.json");
        var prefs = new Preferences(path, _log);
        prefs.SetInt("stage", 1);
        prefs.SetInt("stage", 2);
        // The damage happens behind the back of a live instance, whose values in memory are still
        // good.
        File.WriteAllText(path, "{ garbage");

        prefs.SetInt("stage", 3);

        Assert.Equal(3, new Preferences(path, _log).GetInt("stage"));
        // The second save left stage 1 in the backup. Rotating the current file as usual would
        // have overwritten that with the garbage, so the garbage goes aside instead.
        Assert.Equal("""{"stage":1}""", File.ReadAllText(path + ".bak"));
        Assert.Equal(["{ garbage"], Directory.GetFiles(_dir, "Preferences.json.damaged-*").Select(File.ReadAllText));
        Assert.Contains(_logged, l => l.Level == LogLevel.Warning && l.Message.Contains(path));
    }

    [Fact]
    public void Preferences_SavedOnlyOnce_ComeBackFromTheirBackupWhenTheFileIsDamaged()
    {
        var path = Path.Combine(_dir, "Preferences.json");
        // A single save must already leave a usable backup, whereas a single AtomicFile write
        // leaves only the file itself.
        new Preferences(path, _log).SetString("local_player_id", "local-7");
        File.WriteAllText(path, "{ garbage");

        Assert.Equal("local-7", new Preferences(path, _log).GetString("local_player_id"));
        Assert.Equal(LogLevel.Warning, Assert.Single(_logged).Level);
    }

    [Fact]
    public void Preferences_WithFileAndBackupBothDamaged_StartEmpty_AndTheBackupIsNotReplacedByTheDamagedFile()
    {
        var path = Path.Combine(_dir, "Preferences.json");
        File.WriteAllText(path, "{ one");
        File.WriteAllText(path + ".bak", "{ two");

        var prefs = new Preferences(path, _log);
        prefs.SetInt("stage", 1);

        Assert.Equal(1, new Preferences(path, _log).GetInt("stage"));
        // The unreadable backup stays as it was, and the damaged main file goes aside instead of
        // taking its place.
        Assert.Equal("{ two", File.ReadAllText(path + ".bak"));
        Assert.Equal(["{ one"], Directory.GetFiles(_dir, "Preferences.json.damaged-*").Select(File.ReadAllText));
        // The one error comes from the first load. Neither the save nor the second load adds a
        // message.
        Assert.Equal(LogLevel.Error, Assert.Single(_logged).Level);
    }

    [Fact]
    public void Runtime_ReadsPreferencesFromItsDataFolder_AndLogsToAFileThere()
    {
        using (var engine = new TestEngine())
        {
            Directory.CreateDirectory(engine.DataPath);
            // Written after the engine was constructed, so the test also requires that preferences
            // are not read during that construction.
            File.WriteAllText(Path.Combine(engine.DataPath, "Preferences.json"), """{ "stage": 4 }""");

            Assert.Equal(4, engine.Runtime.Preferences.GetInt("stage"));
            engine.Runtime.Log.Warning("disk nearly full");
            // The log is read only after this, so the test does not ask for lines to be on disk
            // any earlier.
            engine.Runtime.Dispose();

            var logText = File.ReadAllText(engine.Runtime.Storage.LogFilePath);
            Assert.Contains("[warn] disk nearly full", logText);
        }
    }
}
