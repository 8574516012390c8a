namespace Game.Tests;

/// <summary>Which command lines start on the title and which go straight into play.</summary>
public sealed class LaunchStartTests
{
    [Theory]
    [InlineData("", false)]
    [InlineData("--frames 90 --screenshot a.png", false)]
    [InlineData("--tap 0,-22@420 --type エミリア@500", false)]
    [InlineData("--stage 3", true)]
    [InlineData("--at 0,40", true)]
    [InlineData("--drag 0,0:0,-40@30", true)]
    [InlineData("--event Begin@10", true)]
    [InlineData("--fatal-hit 60", true)]
    [InlineData("--quick-save 2@60", true)]
    [InlineData("--game-clear 150", true)]
    public void Checks_that_need_the_play_scene_start_in_it_and_every_other_run_on_the_title(string commandLine, bool inPlay)
    {
        var (start, rest) = StartPoint.Extract(commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries));

        Assert.Equal(inPlay, start.NeedsPlay || LaunchOptions.Parse(rest).NeedsPlay);
    }

    [Theory]
    [InlineData("--game-clear", "x")]
    [InlineData("--type", "no-frame")]
    public void A_check_switch_without_its_frame_is_refused(string option, string value) =>
        Assert.Throws<ArgumentException>(() => LaunchOptions.Parse([option, value]));
}
