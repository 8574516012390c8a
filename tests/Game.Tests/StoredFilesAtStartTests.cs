using System.Text.Json;
using Engine;
using Game.TitleScene;

namespace Game.Tests;

/// <summary>The files an earlier session left in the data folder, as the game reads them when it starts into its title.</summary>
public sealed class StoredFilesAtStartTests
{
    private const string Rows = "ConfigWindow/Config/ScrollView/Content/";

    private static void UntilSignedIn(TitleScreen screen) =>
        screen.Until(() => screen.Title.status == TitleSceneController.Status.MAIN, "the login");

    [Fact]
    public void A_damaged_preferences_file_gives_way_to_its_backup_so_the_stored_player_signs_in_again()
    {
        using var screen = new TitleScreen(new Dictionary<string, string>
        {
            ["Preferences.json"] = "{\"local_player_id\":\"vet",
            ["Preferences.json.bak"] = "{\"local_player_id\":\"veteran\"}",
        });
        screen.Online.Seed("veteran", "ベテラン", 0, 77700);

        screen.Boot(playerId: null);
        UntilSignedIn(screen);

        Assert.Equal(("veteran", 77700), (SystemManager.userInfo!.id, SystemManager.userInfo.best_time_corvane));
        Assert.DoesNotContain(screen.Engine.Lines, l => l.Message.StartsWith("CreateUser"));
    }

    [Fact]
    public void A_damaged_achievements_file_gives_way_to_its_backup_which_a_new_report_keeps()
    {
        const string earned = "{\"emilias_ascent.boss1\":100}";
        using var screen = new TitleScreen(new Dictionary<string, string>
        {
            ["Achievements.json"] = "{\"emilias_ascent.boss1\":10",
            ["Achievements.json.bak"] = earned,
        });
        screen.Boot();
        UntilSignedIn(screen);

        var taken = false;
        SystemManager.UpdateAchievement(Achievement.BOSS2, () => taken = true, forceLock: true);
        screen.Until(() => taken, "the report");

        var path = Path.Combine(screen.Engine.DataPath, "Achievements.json");
        var saved = JsonSerializer.Deserialize<Dictionary<string, double>>(File.ReadAllText(path))!;
        Assert.Equal([100.0, 100.0], new[] { Achievement.BOSS1, Achievement.BOSS2 }.Select(a => saved[SystemManager.AchievementId(a)]));
        Assert.Equal(earned, File.ReadAllText(path + ".bak"));
    }

    [Fact]
    public void Settings_out_of_range_start_the_game_at_their_defaults()
    {
        using var screen = new TitleScreen();

        screen.Boot("\"Mode\":5,\"FPS\":7,\"BGMVol\":100000,\"SEVol\":-3");
        UntilSignedIn(screen);

        Assert.Equal(60, screen.Engine.Runtime.Time.TargetFrameRate);
        Assert.Equal(TitleSceneController.ModeLabel(0), screen.Title.texts["Mode"].Text);
        Assert.True(screen.Part<UIToggle>(Rows + "Item0-2/toggleMode0").IsOn);
        Assert.True(screen.Part<UIToggle>(Rows + "Item1/toggleFPS1").IsOn);
        Assert.Equal((0.9f, 0.9f), (screen.Part<UISlider>(Rows + "Item2/sliderBGM").Value, screen.Part<UISlider>(Rows + "Item2/sliderSE").Value));
    }
}
