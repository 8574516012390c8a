/*
 * Checks that LaunchOptions.Parse turns a switch and its value into exactly one ScriptedCall, or
 * throws an ArgumentException when the value doesn't fit the switch.
 */
namespace Game.Tests;

/// <summary>The launch switches that run a play-scene operation at a frame.</summary>
public sealed class ScriptedCallTests
{
    /// <summary>
    /// The value is split at the @ into argument and frame. A fatal hit takes the bare frame and
    /// gets an empty argument; frame 0 is allowed.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--event", "Boss1_1@30" }, "--event", "Boss1_1", 30)]
    [InlineData(new[] { "--fatal-hit", "90" }, "--fatal-hit", "", 90)]
    [InlineData(new[] { "--quick-save", "3@0" }, "--quick-save", "3", 0)]
    [InlineData(new[] { "--boss-step", "BossEvent5_1@400" }, "--boss-step", "BossEvent5_1", 400)]
    public void A_switch_names_the_operation_its_argument_and_its_frame(string[] args, string kind, string argument, int frame) =>
        Assert.Equal(new ScriptedCall(kind, argument, frame), Assert.Single(LaunchOptions.Parse(args).Calls));

    /// <summary>
    /// Slot 3 passes above while 4 is refused here.
    /// </summary>
    [Theory]
    [InlineData("--event", "@30")]
    [InlineData("--event", "Begin")]
    [InlineData("--fatal-hit", "soon")]
    [InlineData("--quick-save", "4@10")]
    [InlineData("--quick-save", "1@-5")]
    [InlineData("--boss-step", "BossEvent6_1@10")]
    [InlineData("--boss-step", "Recover@10")]
    public void A_malformed_switch_is_refused(string option, string value) =>
        Assert.Throws<ArgumentException>(() => LaunchOptions.Parse([option, value]));
}
