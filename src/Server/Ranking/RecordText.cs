using System.Globalization;

namespace RankingServer.Ranking;

/// <summary>A record's time as the game shows it, so that the public ranking page reads like the game's windows.</summary>
public static class RecordText
{
    /// <summary>Minutes, an apostrophe, seconds, a double quote, hundredths: 75438 hundredths (754.38 s) read 12'34"38.</summary>
    public static string Time(long hundredths)
    {
        var whole = hundredths / 100;
        return string.Format(CultureInfo.InvariantCulture, "{0:00}'{1:00}\"{2:00}", whole / 60, whole % 60, hundredths % 100);
    }
}
