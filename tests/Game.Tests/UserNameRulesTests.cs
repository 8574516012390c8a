using Game.TitleScene;

namespace Game.Tests;

/// <summary>Names as the ranking server takes them: checked before sending, and the services' name cut to fit.</summary>
public sealed class UserNameRulesTests
{
    [Fact]
    public void A_lone_surrogate_cannot_be_sent_and_is_dropped_from_a_services_name()
    {
        // Built in code: test data would not keep a broken character intact.
        var broken = "半分" + (char)0xD800 + "名";

        Assert.Equal("名前に使えない文字が含まれています。", UserNameRules.Check(broken));
        Assert.Equal("半分名", UserNameRules.Fit(broken));
    }

    [Theory]
    [InlineData("root", "root")]
    [InlineData("a\tb\u2028c", "abc")]
    [InlineData("1234567890123456789012345678901234567890", "12345678901234567890123456789012")]
    [InlineData("😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀", "😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀")]
    public void A_services_name_is_cut_to_what_the_server_accepts(string name, string fitted)
    {
        Assert.Equal(fitted, UserNameRules.Fit(name));
        Assert.Null(UserNameRules.Check(fitted));
    }
}
