namespace Game.Tests;

/// <summary>The switches the game lists for --help and after a bad command line.</summary>
public sealed class HelpTextTests
{
    private static readonly string[] Switches =
    [
        "--headless", "--frames", "--screenshot", "--report-startup", "--tap", "--drag", "--key", "--key-hold", "--event", "--fatal-hit",
        "--quick-save", "--game-clear", "--boss-step", "--boss-hit", "--type", "--packages", "--debug-line", "--lang", "--stage", "--at",
    ];

    [Theory]
    // the command line, its exit code, whether the list goes to the error stream
    [InlineData("--help", 0, false)]
    [InlineData("--no-such-switch", 2, true)]
    public void Every_switch_is_described_on_a_line_of_its_own(string commandLine, int exitCode, bool onError)
    {
        var (output, errors) = (new StringWriter(), new StringWriter());
        var (stdout, stderr) = (Console.Out, Console.Error);
        Console.SetOut(output);
        Console.SetError(errors);
        int code;
        try
        {
            code = Program.Main(commandLine.Split(' '));
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }

        Assert.Equal(exitCode, code);
        var lines = (onError ? errors : output).ToString().Split('\n').Select(l => l.TrimStart()).ToList();
        Assert.All(Switches, s => Assert.Single(lines, l => l.StartsWith(s + " ", StringComparison.Ordinal)));
    }
}
