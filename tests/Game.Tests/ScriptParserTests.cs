/*
 * Each test feeds a short script to a ScriptParser and calls Next, which runs lines until one
 * pauses. The assertions then read three places: the commands noted by the RecordingRunner, the
 * parser's position in eventCtr, and the warnings in the engine's log. Load has to come before
 * Next, and it returns the same parser the field holds, so either can be used afterwards. xUnit
 * creates a new instance for every test case, so parser, runner and engine are not shared between
 * cases.
 */
using Engine;
using Game.MainScene;

namespace Game.Tests;

/// <summary>The story script language: loading, tokens, which lines pause, jumps, conditions, variables and failing lines.</summary>
public sealed class ScriptParserTests : IDisposable
{
    // A runtime only for the log that failing lines are reported to.
    private readonly GameTestEngine _engine = new();
    private readonly RecordingRunner _runner = new();
    private readonly ScriptParser _parser;

    /// <summary>
    /// The parser gets a function that returns the runner, not the runner itself, which lets a test
    /// build one whose function returns null.
    /// </summary>
    public ScriptParserTests() => _parser = new ScriptParser(() => _runner);

    public void Dispose() => _engine.Dispose();

    private ScriptParser Load(string script)
    {
        _parser.LoadDirectly(script);
        return _parser;
    }

    /// <summary>
    /// Read anew from the engine's log on each access, so it holds the warnings of all Next calls
    /// so far in the test, not just the last.
    /// </summary>
    private List<string> Warnings => _engine.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();

    [Fact]
    public void Loading_trims_drops_carriage_returns_and_keeps_an_empty_last_line()
    {
        // A plain split at the line feeds would give six entries. Five are expected: the breaks at
        // the end shrink to one empty last line, while the empty line in the middle stays.
        Load("  first\r\nsecond\n\nfourth  \n\n");

        Assert.Equal(["first", "second", "", "fourth", ""], _parser.eventScript);
        Assert.Equal(0, _parser.eventCtr);
    }

    [Fact]
    public void Three_lines_without_a_final_break_load_as_four()
    {
        Assert.Equal(4, Load("a\nb\nc").eventScript.Count);
        Assert.Equal("", _parser.eventScript[^1]);
    }

    /// <summary>
    /// The odd cases: empty quotes still give an empty token, an unclosed quote runs to the end of
    /// the line, a backslash escapes nothing, and an opening quote throws away the characters
    /// directly before it, so ab"cd" gives only cd.
    /// </summary>
    [Theory]
    [InlineData("MSGBOX PLAYER, \"Hello, big world\"", new[] { "MSGBOX", "PLAYER", "Hello, big world" })]
    [InlineData("a,,  b\t\tc", new[] { "a", "b", "c" })]
    [InlineData("x \"\" y", new[] { "x", "", "y" })]
    [InlineData("\"unclosed, text", new[] { "unclosed, text" })]
    [InlineData("back\\slash \\n", new[] { "back\\slash", "\\n" })]
    [InlineData("ab\"cd\" e", new[] { "cd", "e" })]
    [InlineData("   ", new string[0])]
    public void Tokens_are_cut_at_spaces_tabs_and_commas_outside_quotes(string line, string[] tokens) =>
        Assert.Equal(tokens, ScriptTokenizer.Tokenize(line));

    [Fact]
    public void Command_words_are_case_insensitive_and_arguments_keep_their_case()
    {
        Load("msgbox Player, \"Hi There\"");

        Assert.True(_parser.Next());
        Assert.Equal(["MSG Player|Hi There"], _runner.Calls);
    }

    /// <summary>
    /// MSGBOX, FOCUSCHARA, ADDCHARA and SWITCHCHARA end the call, so the line after them is missing
    /// from the expected list. Comments, labels, empty lines and unknown words are passed over, and
    /// ADDCHARA without a number passes 0.
    /// </summary>
    [Theory]
    // Lines that do not pause run in the same call as the line after them.
    [InlineData("EVENTLOCK\nMSGBOX A b\nMSGBOX C d", "BEGIN,MSG A|b")]
    [InlineData("BGM BGM01\nPLAYSYSSE CursorOK\nMSGBOX A b", "MSG A|b")]
    [InlineData("GOTO on\nMSGBOX skipped x\n:on\nMSGBOX A b", "MSG A|b")]
    [InlineData("# a comment\n:label\nUNKNOWN words\nGAMECLEAR\nFOCUSCHARA boss1\nMSGBOX A b", "FOCUS boss1")]
    [InlineData("ADDCHARA player-2, 1\nMSGBOX A b", "ADD player-2 1")]
    [InlineData("ADDCHARA BOSS3\nMSGBOX A b", "ADD BOSS3 0")]
    [InlineData("SWITCHCHARA PLAYER, PLAYER-3\nREMOVECHARA PLAYER-3", "SWITCH PLAYER PLAYER-3")]
    [InlineData("EVENTUNLOCK\n\nMSGBOX A b", "END,MSG A|b")]
    public void A_call_runs_lines_until_one_pauses(string script, string calls)
    {
        Load(script);

        Assert.True(_parser.Next());

        // Splitting at commas works because no recorded call here contains one. The lists must
        // match exactly, so a command run past the pausing line fails the case.
        Assert.Equal(calls.Split(','), _runner.Calls);
    }

    [Fact]
    public void Wait_sets_the_runners_wait_in_seconds_and_pauses()
    {
        Load("WAIT 1500\nMSGBOX A b");

        Assert.True(_parser.Next());

        // The script counts in milliseconds: 1500 becomes 1.5 seconds. The position is already
        // past the WAIT line, so the next call would go on with the message.
        Assert.Equal(1.5f, _runner.waitTime, 5);
        Assert.Empty(_runner.Calls);
        Assert.Equal(1, _parser.eventCtr);
    }

    [Fact]
    public void Eventlock_and_eventunlock_set_and_clear_the_lock()
    {
        // The message between the two commands ends the first call, which is what lets the lock be
        // seen while it is set.
        Load("EVENTLOCK\nMSGBOX A b\nEVENTUNLOCK");
        _parser.Next();
        Assert.True(_runner.eventLock);

        _parser.Next();
        Assert.False(_runner.eventLock);
    }

    [Fact]
    public void A_script_ends_in_two_calls_and_rewinds()
    {
        // With the empty last line the script has three lines. The second call runs the last two
        // and still returns true with the position at 3; only the third call returns false and
        // sets it back to 0.
        Load("MSGBOX A b\nEVENTUNLOCK");
        Assert.True(_parser.Next());

        Assert.True(_parser.Next());
        Assert.Equal(["MSG A|b", "END"], _runner.Calls);
        Assert.Equal(_parser.eventScript.Count, _parser.eventCtr);

        Assert.False(_parser.Next());
        Assert.Equal(0, _parser.eventCtr);
    }

    [Theory]
    [InlineData("GOTO nowhere\nMSGBOX A b")]
    [InlineData("GOTO end\nMSGBOX A b\n:end ")]
    [InlineData("GOTO End\nMSGBOX A b\n:end")]
    public void A_goto_to_a_label_no_line_carries_exactly_ends_the_script(string script)
    {
        Load(script);

        // The jump passes over the message, so this call reaches the end with nothing recorded and
        // still returns true, as at any script's end.
        Assert.True(_parser.Next());
        Assert.Empty(_runner.Calls);

        Assert.False(_parser.Next());
        Assert.Equal(0, _parser.eventCtr);
    }

    /// <summary>
    /// Numbers compare by value: as text, 2 would not be less than 10. Words compare with their
    /// case. In the mixed case, (false or true) and false gives false. A condition that can't be
    /// read, such as a==a without spaces, counts as false and logs no warning.
    /// </summary>
    [Theory]
    [InlineData("IF 3 > 2 THEN GOTO yes", true)]
    [InlineData("IF, 3, >, 2, THEN, GOTO, yes", true)]
    [InlineData("IF 3 > 2 THEN STOP yes", false)]
    [InlineData("IF 3 > 2 THEN", false)]
    [InlineData("if 2 < 10 goto yes", true)]
    [InlineData("IF -4 < -3 GOTO yes", true)]
    [InlineData("IF 1 == 1 && 1 == 2 THEN GOTO yes", false)]
    [InlineData("IF 1 == 2 || 2 == 2 THEN GOTO yes", true)]
    [InlineData("IF 1 == 2 || 2 == 2 && 3 == 4 THEN GOTO yes", false)]
    [InlineData("IF 1 == 1 && 2 == 2 || 5 == 6 THEN GOTO yes", true)]
    [InlineData("IF 1 1 == THEN GOTO yes", false)]
    [InlineData("IF a==a GOTO yes", false)]
    [InlineData("IF Yes != yes GOTO yes", true)]
    public void Conditions_combine_left_to_right_and_jump_only_to_goto(string condition, bool jumps)
    {
        Load(condition + "\nMSGBOX NULL no\n:yes\nMSGBOX NULL yes");

        Assert.True(_parser.Next());

        Assert.Equal([jumps ? "MSG NULL|yes" : "MSG NULL|no"], _runner.Calls);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void A_variable_prefix_runs_the_command_then_sets_the_variable_to_empty()
    {
        // FOCUSCHARA pauses, so the first call stops there with the variable already set. The
        // second call then finds it equal to the empty token and jumps.
        Load("$seen = FOCUSCHARA BOSS1\nIF $seen == \"\" THEN GOTO seen\nMSGBOX NULL no\n:seen\nMSGBOX NULL yes");

        Assert.True(_parser.Next());
        Assert.Equal(["FOCUS BOSS1"], _runner.Calls);
        Assert.Equal("", _parser.eventVariables["seen"]);

        _parser.Next();
        Assert.Equal("MSG NULL|yes", _runner.Calls[^1]);
    }

    [Fact]
    public void Loading_clears_the_variables()
    {
        Load("$seen = GAMECLEAR");
        _parser.Next();

        // The warning is the proof: had the first script's variable survived the load, the name
        // would be known here.
        Load("IF ${seen} == \"\" GOTO x");
        _parser.Next();

        Assert.Contains(Warnings, w => w.Contains("unknown variable"));
    }

    /// <summary>
    /// The reasons differ: a missing argument, a word where a number belongs, a number beyond the
    /// int range, an unknown variable or character, or a true condition with no label to jump to.
    /// </summary>
    [Theory]
    [InlineData("MSGBOX PLAYER")]
    [InlineData("ADDCHARA PLAYER, first")]
    [InlineData("WAIT soon")]
    [InlineData("WAIT 99999999999")]
    [InlineData("BGM")]
    [InlineData("IF $never == \"\" GOTO x")]
    [InlineData("IF 1 == 1")]
    [InlineData("IF 1 == 1 THEN GOTO")]
    [InlineData("IF one > 1 GOTO x")]
    [InlineData("$flag=1")]
    [InlineData("ADDCHARA NOBODY, 1")]
    public void A_failing_line_is_logged_and_skipped_and_the_script_goes_on_at_the_next_call(string line)
    {
        Load(line + "\nMSGBOX A b");

        Assert.True(_parser.Next());
        // A failing line ends its call like a pause: the position has moved past it, but the
        // message waits for the next call. The log counts lines from 1.
        Assert.Equal(1, _parser.eventCtr);
        Assert.Empty(_runner.Calls);
        Assert.Contains(Warnings, w => w.Contains("line 1") && w.Contains(line));

        Assert.True(_parser.Next());
        Assert.Equal(["MSG A|b"], _runner.Calls);
    }

    [Fact]
    public void A_false_condition_with_a_bare_goto_does_not_fail()
    {
        // The missing label matters only when the jump is taken; the same line with a true
        // condition fails.
        Load("IF 1 == 2 GOTO\nMSGBOX A b");

        _parser.Next();

        Assert.Equal(["MSG A|b"], _runner.Calls);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Without_a_runner_commands_fail_but_the_script_still_ends()
    {
        var orphan = new ScriptParser(() => null);
        // Both commands fail, each ending its call with one warning. The third call runs the empty
        // last line and the fourth reports the end.
        orphan.LoadDirectly("EVENTLOCK\nMSGBOX A b");

        Assert.True(orphan.Next());
        Assert.True(orphan.Next());
        Assert.True(orphan.Next());
        Assert.False(orphan.Next());
        Assert.Equal(2, Warnings.Count);
    }

    [Fact]
    public void A_jump_loop_without_a_pause_is_reported_once_and_ends_the_script_there()
    {
        // No line between the label and the GOTO pauses, so without a limit the first Next would
        // not return. BEGIN is recorded once, and the FOCUSCHARA after the loop is not reached.
        Load("EVENTLOCK\n:top\nGAMECLEAR\nGOTO top\nFOCUSCHARA PLAYER");

        Assert.True(_parser.Next());
        Assert.False(_parser.Next());

        Assert.Equal(0, _parser.eventCtr);
        Assert.Equal(["BEGIN"], _runner.Calls);
        Assert.Single(Warnings, w => w.Contains("loops without a pause"));
    }
}
