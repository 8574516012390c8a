/*
 * Runs the settings store against real files: Config.Load, Save and Reset are static, and
 * GameTestEngine supplies the path they use and collects the log lines. Load makes the record it
 * returns the current Config.Instance, and Save writes that record, so a test changes the object
 * it got from Load and then calls Save. The checks compare the fields, the bytes on disk, the
 * backup beside the file and the log. Load does not create the settings folder, so a test that
 * plants its own file has to create the folder first.
 */
using Engine;

namespace Game.Tests;

public sealed class ConfigTests : IDisposable
{
    /// <summary>
    /// The exact text of a saved default record. It is compared byte for byte, so a new, renamed or
    /// reordered member of Config has to be changed here too. The range test also uses it as a
    /// template and swaps single numbers in it.
    /// </summary>
    private const string DefaultFile =
        "{\"verMajor\":1,\"verMinor\":0,\"BGMVol\":90,\"SEVol\":90,\"VoiceVol\":90,\"Lang\":0,\"FPS\":60,\"FPSView\":0,\"Quality\":0," +
        "\"EventView\":1,\"Mode\":0,\"continue_state\":0,\"continue_time\":0,\"continue_jump\":0,\"continue_hp\":3,\"continue_mode\":0," +
        "\"continue_gameover\":0,\"continue_adtime\":0,\"continue_hash\":\"\"}";

    private readonly GameTestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void First_start_uses_defaults_logs_the_missing_file_and_writes_nothing()
    {
        var c = Config.Load();

        Assert.Contains(_engine.Lines, l => l.Message == "File not found: " + Config.filePath);
        Assert.Equal((90, 90, 60, 1, 0), (c.BGMVol, c.SEVol, c.FPS, c.EventView, c.Mode));
        Assert.True(c.IsCorvane);
        Assert.False(File.Exists(_engine.ConfigPath));
        Assert.EndsWith("/Database/Game.Config.json", Config.filePath);
    }

    [Fact]
    public void Saved_file_is_compact_utf8_json_in_member_order_and_creates_the_folder()
    {
        Config.Load();
        // Load alone leaves the folder missing, which shows that the folder found later was made
        // by Save.
        Assert.False(Directory.Exists(Path.GetDirectoryName(_engine.ConfigPath)));

        Assert.True(Config.Save());

        var bytes = File.ReadAllBytes(_engine.ConfigPath);
        // Bytes are compared rather than text, so a byte order mark or added whitespace would fail
        // as well.
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(DefaultFile), bytes);
        Assert.Contains(_engine.Lines, l => l.Message == "Save File: " + Config.filePath);
        // No temporary file is left; the first version saved is its own backup.
        Assert.Equal([_engine.ConfigPath, _engine.ConfigPath + ".bak"], Directory.GetFiles(Path.GetDirectoryName(_engine.ConfigPath)!).Order());
        Assert.Equal(bytes, File.ReadAllBytes(_engine.ConfigPath + ".bak"));
    }

    [Fact]
    public void All_nineteen_fields_survive_a_save_and_load()
    {
        // Each value differs from its default, so a field lost on the way would come back visibly
        // changed. The values also stay inside the ranges Load accepts, otherwise Load would put
        // the default back.
        var c = Config.Load();
        (c.verMajor, c.verMinor, c.BGMVol, c.SEVol, c.VoiceVol, c.Lang, c.FPS, c.FPSView, c.Quality, c.EventView) = (2, 3, 10, 20, 30, 1, 30, 1, 1, 0);
        (c.Mode, c.continue_state, c.continue_time, c.continue_jump, c.continue_hp) = (2, 3, 4567, 89, 1);
        (c.continue_mode, c.continue_gameover, c.continue_adtime, c.continue_hash) = (2, 5, 4567, "ab12ef");
        Config.Save();
        var before = Config.Serialize(c);

        var back = Config.Load();

        // A new object must come back, otherwise the equality below would only compare the record
        // with itself.
        Assert.NotSame(c, back);
        Assert.Equal(before, Config.Serialize(back));
        Assert.Contains("\"continue_hash\":\"ab12ef\"}", before);
    }

    [Fact]
    public void Members_missing_from_the_file_take_their_defaults()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_engine.ConfigPath)!);
        // Only two members are given. The others must take the defaults of Config rather than
        // zero, as continue_hp shows with 3.
        File.WriteAllText(_engine.ConfigPath, "{\"BGMVol\":12,\"Mode\":1}");

        var c = Config.Load();

        Assert.Equal((12, 90, 60, 3, ""), (c.BGMVol, c.SEVol, c.FPS, c.continue_hp, c.continue_hash));
        Assert.True(c.IsSmash);
    }

    /// <summary>
    /// The rows are plain text, JSON cut short, an empty file, a member of the wrong type and JSON
    /// that is not an object. One unreadable member costs the whole file, unlike a number out of
    /// range, which costs only that member.
    /// </summary>
    [Theory]
    [InlineData("this is not json")]
    [InlineData("{\"verMajor\":1,\"verMinor\":0,\"BGMVol\":9")]
    [InlineData("")]
    [InlineData("{\"BGMVol\":\"loud\"}")]
    [InlineData("[1,2,3]")]
    public void A_damaged_file_is_kept_aside_and_the_game_starts_with_defaults(string damaged)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_engine.ConfigPath)!);
        File.WriteAllText(_engine.ConfigPath, damaged);

        var c = Config.Load();

        Assert.Equal(Config.Serialize(new Config()), Config.Serialize(c));
        Assert.Contains(_engine.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(_engine.ConfigPath));
        Assert.False(File.Exists(_engine.ConfigPath));
        // The name ends in a varying part, hence the pattern. Exactly one copy must exist, holding
        // the damaged text unchanged.
        var kept = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(_engine.ConfigPath)!, "Game.Config.json.damaged-*"));
        Assert.Equal(damaged, File.ReadAllText(kept));
    }

    [Fact]
    public void A_damaged_file_gives_way_to_its_backup_which_stays_the_backup_after_the_next_save()
    {
        var folder = Path.GetDirectoryName(_engine.ConfigPath)!;
        var c = Config.Load();
        (c.BGMVol, c.Mode) = (40, 2);
        Config.Save();
        c.SEVol = 30;
        // This second save makes the backup differ from the file: the file has SEVol 30, while the
        // backup keeps the version before it, with SEVol 90.
        Config.Save();
        var good = File.ReadAllText(_engine.ConfigPath + ".bak");
        File.WriteAllText(_engine.ConfigPath, "{\"verMajor\":1,\"BGMVol\":4");

        var back = Config.Load();
        // SEVol 90 proves that the backup was read, as the newer file had 30 before it was
        // damaged.
        Assert.Equal((40, 90, 2), (back.BGMVol, back.SEVol, back.Mode));
        back.EventView = 0;
        Config.Save();

        // The save after the recovery must not put the damaged text, or the new version, in place
        // of the good backup.
        Assert.Equal(good, File.ReadAllText(_engine.ConfigPath + ".bak"));
        // The tuple is evaluated left to right, so Load has already replaced Config.Instance when
        // EventView is read from it.
        Assert.Equal((40, 0), (Config.Load().BGMVol, Config.Instance!.EventView));
        var kept = Assert.Single(Directory.GetFiles(folder, "Game.Config.json.damaged-*"));
        Assert.Equal("{\"verMajor\":1,\"BGMVol\":4", File.ReadAllText(kept));
        Assert.Contains(_engine.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(_engine.ConfigPath) && l.Message.Contains("backup"));
    }

    [Theory]
    [InlineData("Mode", 5, 0)]
    [InlineData("Mode", -1, 0)]
    [InlineData("FPS", 7, 60)]
    [InlineData("FPS", 0, 60)]
    [InlineData("FPS", 120, 60)]
    [InlineData("BGMVol", 100000, 90)]
    [InlineData("BGMVol", -1, 90)]
    [InlineData("SEVol", 101, 90)]
    [InlineData("VoiceVol", -5, 90)]
    [InlineData("FPSView", 2, 0)]
    [InlineData("Quality", 9, 0)]
    [InlineData("EventView", -1, 1)]
    public void A_value_out_of_range_takes_its_default_with_a_log_line_and_the_file_is_left_alone(string member, int stored, int expected)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_engine.ConfigPath)!);
        // BGMVol becomes 33 first, as a witness that the other members are still read from the
        // file. Then the tested member gets its bad number. The quotes in the pattern keep names
        // apart: FPS with 7 changes "FPS":60 but not "FPSView":0.
        var text = System.Text.RegularExpressions.Regex.Replace(DefaultFile.Replace("\"BGMVol\":90", "\"BGMVol\":33"), $"\"{member}\":-?\\d+", $"\"{member}\":{stored}");
        File.WriteAllText(_engine.ConfigPath, text);

        var c = Config.Load();

        // GetField finds public fields only, so turning a member of Config into a property would
        // make this lookup return null.
        var read = typeof(Config).GetField(member)!.GetValue(c);
        Assert.Equal(expected, read);
        // The row that tests BGMVol has overwritten the witness 33 itself, so there the default is
        // expected.
        Assert.Equal(member == "BGMVol" ? expected : 33, c.BGMVol);
        Assert.Contains(_engine.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains($"{member}={stored}"));
        Assert.Equal(text, File.ReadAllText(_engine.ConfigPath));
    }

    [Fact]
    public void The_ends_of_each_range_are_kept_without_a_word()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_engine.ConfigPath)!);
        File.WriteAllText(_engine.ConfigPath,
            "{\"Lang\":7,\"BGMVol\":0,\"SEVol\":100,\"VoiceVol\":0,\"FPS\":30,\"FPSView\":1,\"Quality\":1,\"EventView\":0,\"Mode\":2}");

        var c = Config.Load();

        Assert.Equal((7, 0, 100, 0, 30, 1, 1, 0, 2), (c.Lang, c.BGMVol, c.SEVol, c.VoiceVol, c.FPS, c.FPSView, c.Quality, c.EventView, c.Mode));
        // Members absent from this file, such as verMajor, must not cause a warning either.
        Assert.DoesNotContain(_engine.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void Reset_deletes_the_file_and_its_backup_but_keeps_the_record()
    {
        var c = Config.Load();
        c.BGMVol = 5;
        Config.Save();
        Config.Save();

        Config.Reset();

        Assert.False(File.Exists(_engine.ConfigPath));
        Assert.False(File.Exists(_engine.ConfigPath + ".bak"));
        // Reset leaves the record in memory as it was. Only the next Load, finding neither file
        // nor backup, brings the default 90 back.
        Assert.Equal(5, Config.Instance!.BGMVol);
        Assert.Equal(90, Config.Load().BGMVol);
    }

    [Theory]
    [InlineData(-1, false, false, false)]
    [InlineData(0, true, false, false)]
    [InlineData(1, false, true, false)]
    [InlineData(2, false, false, true)]
    [InlineData(3, false, false, false)]
    public void Mode_properties_follow_the_mode(int mode, bool corvane, bool smash, bool original)
    {
        // Built directly because Load would turn a mode such as -1 into 0. Outside 0 to 2 none of
        // the three properties is true.
        var c = new Config { Mode = mode };
        Assert.Equal((corvane, smash, original), (c.IsCorvane, c.IsSmash, c.IsOriginal));
        // The properties are derived from Mode, so they must stay out of the saved file.
        Assert.DoesNotContain("IsCorvane", Config.Serialize(c));
    }
}
