namespace Engine.Tests;

public sealed class LocalGameServicesTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Returns the callback's answer, or null if none came within two frames. An Assert.True or
    /// Assert.False on the result therefore also proves that the callback ran.
    /// </summary>
    private bool? Report(IGameServices services, string id, double percent)
    {
        bool? result = null;
        services.ReportProgress(id, percent, ok => result = ok);
        // The answer may not come from inside ReportProgress itself, so callers can count on the
        // call returning first.
        Assert.Null(result);
        _engine.Frames(2);
        return result;
    }

    [Fact]
    public void Sign_in_makes_one_player_id_and_keeps_it()
    {
        var services = new LocalGameServices(_engine.Runtime);
        var signedIn = false;
        services.SignIn(ok => signedIn = ok);
        _engine.Frames(2);

        var again = new LocalGameServices(_engine.Runtime);
        // No frame runs after this sign-in, so the player id has to be there before the callback
        // comes.
        again.SignIn(_ => { });

        Assert.True(signedIn);
        Assert.StartsWith("local-", services.PlayerId);
        Assert.Equal(services.PlayerId, again.PlayerId);
        Assert.NotEmpty(services.PlayerName);
    }

    [Fact]
    public void Progress_is_kept_at_its_best_and_survives_a_restart()
    {
        var services = new LocalGameServices(_engine.Runtime);
        // Before signing in a report is refused, and the callback says so with false.
        Assert.False(Report(services, "OVER_200M", 100));
        services.SignIn(_ => { });

        Assert.True(Report(services, "OVER_200M", 100));
        // A lower value is accepted but does not replace the 100 already reached. The 250 below is
        // likewise accepted and kept as 100.
        Assert.True(Report(services, "OVER_200M", 40));
        Assert.True(Report(services, "BOSS1", 250));

        var restarted = new LocalGameServices(_engine.Runtime);
        Assert.Equal(100, restarted.Progress["OVER_200M"]);
        Assert.Equal(100, restarted.Progress["BOSS1"]);
    }

    [Fact]
    public void An_unreadable_progress_file_starts_empty()
    {
        // The folder may not exist yet, and the file has to be in place before the services are
        // built and read it.
        Directory.CreateDirectory(_engine.DataPath);
        File.WriteAllText(Path.Combine(_engine.DataPath, "Achievements.json"), "{ not json");
        var services = new LocalGameServices(_engine.Runtime);
        Assert.Empty(services.Progress);
        Assert.Contains(_engine.LogLines, l => l.Level == LogLevel.Error && l.Message.Contains("Achievements.json"));
    }

    [Fact]
    public void A_damaged_progress_file_is_kept_aside_and_the_backup_keeps_the_progress_through_the_next_report()
    {
        var path = Path.Combine(_engine.DataPath, "Achievements.json");
        Directory.CreateDirectory(_engine.DataPath);
        // The main file is cut off in mid-number while the backup is whole, so BOSS1 can only come
        // from the backup.
        File.WriteAllText(path, "{\"BOSS1\":10");
        File.WriteAllText(path + ".bak", "{\"BOSS1\":100}");

        var services = new LocalGameServices(_engine.Runtime);
        services.SignIn(_ => { });
        Assert.True(Report(services, "BOSS2", 100));

        Assert.Equal(100, services.Progress["BOSS1"]);
        // The save for BOSS2 must not copy the damaged main file over the good backup.
        Assert.Equal("{\"BOSS1\":100}", File.ReadAllText(path + ".bak"));
        // Builds new services for each id, so the values come from the saved file and not from
        // memory.
        Assert.Equal([100.0, 100.0], new[] { "BOSS1", "BOSS2" }.Select(id => new LocalGameServices(_engine.Runtime).Progress[id]));
        // Exactly one copy is set aside, with the damaged text unchanged.
        Assert.Equal(["{\"BOSS1\":10"], Directory.GetFiles(_engine.DataPath, "Achievements.json.damaged-*").Select(File.ReadAllText));
    }
}

/// <summary>
/// Opens the achievements screen in a running engine and looks up its objects by path to check the
/// texts, the single instance and the closing button.
/// </summary>
public sealed class AchievementsScreenTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void The_screen_lists_progress_opens_once_and_closes_with_its_button()
    {
        // Titles names two achievements but progress is reported for one, so the other has to be
        // listed from its title alone, at 0%.
        var services = new LocalGameServices(_engine.Runtime) { Titles = new Dictionary<string, string> { ["OVER_200M"] = "200m到達", ["BOSS1"] = "第一の番人" } };
        services.SignIn(_ => { });
        services.ReportProgress("OVER_200M", 100, _ => { });
        _engine.Frames(2);

        services.ShowAchievements();
        // The second call comes while the screen is open and must not add another root.
        services.ShowAchievements();

        var screens = _engine.Runtime.Scenes.ActiveScene.Roots.Count(r => r.Name == AchievementsScreen.RootName);
        Assert.Equal(1, screens);
        Assert.Equal("達成", _engine.Runtime.Find("Window/Progress_OVER_200M")!.GetComponent<UIText>()!.Text);
        Assert.Equal("0%", _engine.Runtime.Find("Window/Progress_BOSS1")!.GetComponent<UIText>()!.Text);

        // The position is where the closing button lies, so moving the button in the layout means
        // changing this number too.
        _engine.Click(new System.Numerics.Vector2(0, -145));
        Assert.Null(_engine.Runtime.Find("/" + AchievementsScreen.RootName));
    }
}
