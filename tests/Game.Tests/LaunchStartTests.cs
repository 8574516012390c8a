/*
 * Feeds command lines through StartPoint.Extract and then LaunchOptions.Parse, and checks whether
 * the run needs the play scene, which values are refused and which frames a scripted key covers.
 * The two work in series: Extract returns a start and the remaining arguments, and Parse reads
 * that remainder.
 */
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
    [InlineData("--key Escape@100 --key-hold Down@10-20", false)]
    public void Checks_that_need_the_play_scene_start_in_it_and_every_other_run_on_the_title(string commandLine, bool inPlay)
    {
        // RemoveEmptyEntries turns the empty command line into no arguments at all; a plain split
        // would hand on one empty string.
        var (start, rest) = StartPoint.Extract(commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries));

        // When the start already needs play, || skips Parse, so the remaining arguments of such a
        // row are not read.
        Assert.Equal(inPlay, start.NeedsPlay || LaunchOptions.Parse(rest).NeedsPlay);
    }

    /// <summary>
    /// Besides missing frames, the rows hold a digit in place of a key name and a range that ends
    /// before it starts.
    /// </summary>
    [Theory]
    [InlineData("--game-clear", "x")]
    [InlineData("--type", "no-frame")]
    [InlineData("--key", "Space")]
    [InlineData("--key", "Hyper@3")]
    [InlineData("--key", "3@3")]
    [InlineData("--key-hold", "Down@20-10")]
    [InlineData("--key-hold", "Down@5")]
    public void A_check_switch_without_its_frame_is_refused(string option, string value) =>
        Assert.Throws<ArgumentException>(() => LaunchOptions.Parse([option, value]));

    /// <summary>
    /// A single press is stored as a range with equal ends, 100 to 100.
    /// </summary>
    [Theory]
    // switch, value → key, first and last frame held
    [InlineData("--key", "escape@100", Engine.Key.Escape, 100, 100)]
    [InlineData("--key-hold", "Down@10-20", Engine.Key.Down, 10, 20)]
    [InlineData("--key-hold", "LeftShift@0-0", Engine.Key.LeftShift, 0, 0)]
    public void Scripted_keys_are_held_over_their_frames(string option, string value, Engine.Key key, int first, int last) =>
        Assert.Equal([new ScriptedKey(key, first, last)], LaunchOptions.Parse([option, value]).ScriptedKeys);
}
