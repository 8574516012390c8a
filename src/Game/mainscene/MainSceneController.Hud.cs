using System.Globalization;
using RankingServer.Ranking;

namespace Game.MainScene;

/// <summary>The play clock, height, jumps and hit points on screen.</summary>
public sealed partial class MainSceneController
{
    public void DrawUI()
    {
        if (_player is null) return;
        // Texts are made only when their figure changes: the HUD is drawn every frame, replays are verified by the thousand.
        var shown = (PlayHundredths, _player.level, _player.totalJump, _player.HP, _player.MaxHP);
        if (shown == _hudShown) return;
        _hudShown = shown;
        if (texts.TryGetValue("Time", out var time)) time.Text = FormatTime(shown.PlayHundredths);
        if (texts.TryGetValue("Level", out var level)) level.Text = shown.level.ToString(CultureInfo.InvariantCulture);
        if (texts.TryGetValue("Jump", out var jump)) jump.Text = shown.totalJump.ToString(CultureInfo.InvariantCulture);
        if (texts.TryGetValue("Health", out var health)) health.Text = HealthText(shown.HP, shown.MaxHP);
    }

    private (long PlayHundredths, int Level, int Jumps, int HP, int MaxHP)? _hudShown;

    /// <summary>Minutes, an apostrophe, seconds, a double quote, hundredths: 75438 hundredths (754.38 s) read 12'34"38.</summary>
    public static string FormatTime(long hundredths) => RecordText.Time(hundredths);

    /// <summary>"1" for each hit point left, then "0" for each one lost.</summary>
    public static string HealthText(int hp, int maxHp) => new string('1', Math.Max(0, hp)) + new string('0', Math.Max(0, maxHp - hp));
}
