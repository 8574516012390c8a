/*
 * Checks how times and jump counts are written for display, the keyed hash, and how strictly
 * server replies are parsed. The cases are plain inputs and outputs with no engine or server
 * behind them.
 */
namespace Game.Tests;

public sealed class UserInfoTests
{
    /// <summary>
    /// Times are in hundredths of a second: 6123 is 61.23 s, written 01'01"23. Minutes grow past
    /// two digits, and dashes begin at 5999999.
    /// </summary>
    [Theory]
    [InlineData(0, "00'00\"00")]
    [InlineData(6123, "01'01\"23")]
    [InlineData(599999, "99'59\"99")]
    [InlineData(600000, "100'00\"00")]
    [InlineData(5999998, "999'59\"98")]
    [InlineData(5999999, "--'--\"--")]
    [InlineData(int.MaxValue, "--'--\"--")]
    public void ConvertTime_writes_minutes_seconds_and_hundredths(int time, string expected)
    {
        Assert.Equal(expected, UserInfo.ConvertTime(time));
    }

    /// <summary>
    /// 9999 is the first count written as dashes; larger ones are treated the same.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(9998, "9998")]
    [InlineData(9999, "----")]
    [InlineData(12000, "----")]
    public void ConvertJump_writes_the_count_or_dashes_for_no_record(int jump, string expected)
    {
        Assert.Equal(expected, UserInfo.ConvertJump(jump));
    }

    [Theory]
    // RFC 4231, test case 2.
    [InlineData("what do ya want for nothing?", "Jefe", "5bdcc146bf60754e6a042426089575c75a003f089d2739839dec58b964ec3843")]
    [InlineData("", "", "b613679a0814d9ec772f95d778c35fc5ff1697c493715653c6c712144292c5ad")]
    public void sha256_is_the_lowercase_hex_hmac_of_the_utf8_text(string text, string key, string expected)
    {
        Assert.Equal(expected, UserInfo.sha256(text, key));
    }

    /// <summary>
    /// A null list, a missing list and a lone null entry all end as an empty list, so callers can
    /// loop without a null check.
    /// </summary>
    [Theory]
    [InlineData("""{"users":null}""")]
    [InlineData("""{}""")]
    [InlineData("""{"users":[null]}""")]
    public void A_report_without_entries_parses_as_an_empty_list(string body)
    {
        Assert.True(ApiRecords.TryParse<UserReportList>(body, out var report));
        Assert.Empty(report.users);
    }

    /// <summary>
    /// Covers an empty body, a JSON null, and a rank that is text or a fraction.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("""{"rank":"first"}""")]
    [InlineData("""{"rank":1.5}""")]
    public void A_body_that_is_not_the_record_does_not_parse(string body)
    {
        Assert.False(ApiRecords.TryParse<UserRank>(body, out _));
    }
}
