using System.Globalization;
using RankingServer.Ranking;

namespace Game.MainScene;

/// <summary>The play clock, height, jumps and hit points on screen.</summary>
public sealed partial class MainSceneController
{
    public void DrawUI()
    {
        if (_player is null) return;
        if (texts.TryGetValue("Time", out var time)) time.Text = FormatTime(PlayHundredths);
        if (texts.TryGetValue("Level", out var level)) level.Text = _player.level.ToString(CultureInfo.InvariantCulture);
        if (texts.TryGetValue("Jump", out var jump)) jump.Text = _player.totalJump.ToString(CultureInfo.InvariantCulture);
        if (texts.TryGetValue("Health", out var health)) health.Text = HealthText(_player.HP, _player.MaxHP);
    }

    /// <summary>Minutes, an apostrophe, seconds, a double quote, hundredths: 75438 hundredths (754.38 s) read 12'34"38.</summary>
    public static string FormatTime(long hundredths) => RecordText.Time(hundredths);

    /// <summary>"1" for each hit point left, then "0" for each one lost.</summary>
    public static string HealthText(int hp, int maxHp) => new string('1', Math.Max(0, hp)) + new string('0', Math.Max(0, maxHp - hp));
}
