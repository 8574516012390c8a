using CsCheck;
using Game.MainScene;

namespace Game.Tests;

/// <summary>Many generated scripts, well formed or not: the parser never throws and always moves on.</summary>
public sealed class ScriptParserGeneratedTests : IDisposable
{
    // Failing lines are logged to the engine; one thread, since the log's collector is not shared safely.
    private readonly GameTestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    // Words that make up lines: commands in any case, portrait names, numbers, operators, quotes, prefixes and junk.
    private static readonly Gen<string> Word = Gen.OneOf(
        Gen.OneOf("MSGBOX", "msgbox", "ADDCHARA", "FocusChara", "REMOVECHARA", "SWITCHCHARA", "EVENTLOCK", "EVENTUNLOCK",
            "WAIT", "BGM", "PLAYSYSSE", "GOTO", "IF", "THEN", "BOSS3_ATTACK", "GAMECLEAR", "NOPE"),
        Gen.OneOf("PLAYER", "player-2", "BOSS2-3", "NULL", "GHOST", "==", "!=", "<", ">", "&&", "||", "=", "\"\"", "\"", ",",
            "$v", "${v}", "$v=", "$v==x", "#c", ":a", ":b", "a", "b", "@", "W"),
        Gen.Int[-3000, 3000].Select(n => n.ToString()),
        Gen.String[Gen.Char["ab \"=$:#,\t\\@Wあ"], 0, 8]);

    private static readonly Gen<string> Line = Gen.OneOf(
        Word.Array[0, 7].Select(words => string.Join(" ", words)),
        Gen.OneOf(":a", ":b", ":a ", "GOTO a", "GOTO b", "IF 1 == 1 GOTO a", "IF $v == \"\" THEN GOTO b"),
        Gen.String[Gen.Char[' ', '~'], 0, 30]);

    private static readonly Gen<string> Script = Gen.Select(Line.Array[0, 25], Gen.Bool, (lines, crlf) => string.Join(crlf ? "\r\n" : "\n", lines));

    [Fact]
    public void Next_never_throws_and_every_call_returns_with_the_counter_inside_the_script()
    {
        Script.Sample(text =>
        {
            var parser = new ScriptParser(() => new RecordingRunner());
            parser.LoadDirectly(text);
            // Scripts may loop through pausing lines forever; a bounded number of calls is enough to check each one returns.
            for (var call = 0; call < 3 * parser.eventScript.Count + 3; call++)
            {
                var more = parser.Next();
                Assert.InRange(parser.eventCtr, 0, parser.eventScript.Count);
                if (!more) { Assert.Equal(0, parser.eventCtr); break; }
            }
        }, iter: 2000, threads: 1);
    }

    [Fact]
    public void Without_jumps_each_call_that_returns_true_takes_at_least_one_line_until_the_script_ends()
    {
        var noJumps = Script.Where(s => !s.Contains("GOTO", StringComparison.OrdinalIgnoreCase));
        noJumps.Sample(text =>
        {
            var parser = new ScriptParser(() => new RecordingRunner());
            parser.LoadDirectly(text);
            var before = parser.eventCtr;
            while (parser.Next())
            {
                Assert.True(parser.eventCtr > before, $"line {before} was not consumed");
                before = parser.eventCtr;
            }
            Assert.Equal(parser.eventScript.Count, before);
            Assert.Equal(0, parser.eventCtr);
        }, iter: 2000, threads: 1);
    }
}
