using Engine;

namespace Game.MainScene;

/// <summary>
/// Holds one story script and runs it line by line for the event runner. <see cref="Next"/> runs lines until one
/// pauses (a message, a portrait change, a wait) or the script ends; a line that cannot run is logged and skipped.
/// </summary>
public sealed class ScriptParser
{
    public List<string> eventScript = new();
    public Dictionary<string, string> eventVariables = new();
    /// <summary>Index of the next line to run.</summary>
    public int eventCtr;

    private readonly Func<IScriptRunner?> _runner;
    private bool _stop;

    /// <summary>Runs against the event runner of the running play scene.</summary>
    public ScriptParser() : this(static () => MainSceneController.Instance?.eventController as IScriptRunner) { }

    public ScriptParser(Func<IScriptRunner?> runner) => _runner = runner;

    /// <summary>Takes a script's text: trimmed, without "\r", split into lines (the appended "\n" gives an empty last line).</summary>
    public bool LoadDirectly(string eventStr)
    {
        eventScript = (eventStr.Trim().Replace("\r", "") + "\n").Split('\n').ToList();
        eventVariables.Clear();
        eventCtr = 0;
        return true;
    }

    /// <summary>
    /// Runs lines until one pauses, fails or the script ends. False only when no line was left, and then the
    /// script is rewound, so a script ends in two calls.
    /// </summary>
    public bool Next()
    {
        var taken = 0;
        _stop = false;
        while (!_stop && eventCtr < eventScript.Count)
        {
            // More lines than the script has means a jump loop without a pause: the same lines would run again at
            // every step for ever, and the event would never end. The script ends instead (at the next call).
            if (taken == eventScript.Count)
            {
                if (Runtime.HasCurrent) Runtime.Current.Log.Warning($"Event script loops without a pause at line {eventCtr + 1}; the script ends there.");
                eventCtr = eventScript.Count;
                return true;
            }
            var line = eventScript[eventCtr];
            eventCtr++;
            taken++;
            try
            {
                RunLine(line);
            }
            catch (ScriptLineException ex)
            {
                // The counter is already past the line: the script goes on with the next one at the next step.
                _stop = true;
                if (Runtime.HasCurrent) Runtime.Current.Log.Warning($"Event script line {eventCtr} skipped ({ex.Message}): {line}");
            }
        }
        if (taken > 0) return true;
        eventCtr = 0;
        return false;
    }

    /// <summary>Continues after the line ":label" (compared raw); with no such line the script ends.</summary>
    public void GotoCommand(string label)
    {
        for (var i = 0; i < eventScript.Count; i++)
        {
            var line = eventScript[i];
            if (line.Length > 0 && line[0] == ':' && string.Equals(line[1..], label, StringComparison.Ordinal))
            {
                eventCtr = i + 1;
                return;
            }
        }
        eventCtr = eventScript.Count;
    }

    private void RunLine(string line)
    {
        var tokens = ScriptTokenizer.Tokenize(line);
        if (tokens.Count == 0 || tokens[0].Length == 0 || tokens[0][0] is '#' or ':') return;

        string? variable = null;
        if (tokens[0][0] == '$')
        {
            // "$name = command ..." runs the command, then sets the variable to "".
            var pieces = tokens[0].Split('=');
            variable = ScriptCondition.VariableName(pieces[0]);
            if (pieces.Length >= 3) tokens[0] = pieces[2];
            else tokens.RemoveAt(0);
            if (tokens.Count == 0) throw new ScriptLineException("the variable prefix leaves no command (write spaces around '=')");
        }
        if (tokens[0].StartsWith('=')) tokens.RemoveAt(0);

        // Any other first word does nothing.
        if (tokens.Count > 0 && Commands.TryGetValue(tokens[0].ToUpperInvariant(), out var command)) command(this, new Args(tokens));
        if (!string.IsNullOrEmpty(variable)) eventVariables[variable] = "";
    }

    private delegate void Command(ScriptParser parser, Args args);

    /// <summary>The arguments after the command word; a missing one fails the line.</summary>
    private readonly record struct Args(List<string> Tokens)
    {
        public int Count => Tokens.Count - 1;
        public string this[int i] => i <= Count ? Tokens[i] : throw new ScriptLineException($"{Tokens[0]} needs {i} argument{(i > 1 ? "s" : "")}");
    }

    /// <summary>Command words (compared in upper case) and what they do; a pausing command sets the stop flag.</summary>
    private static readonly Dictionary<string, Command> Commands = new()
    {
        ["MSGBOX"] = static (p, a) => { p.Runner().ShowMessage(a[1], a[2]); p._stop = true; },
        ["ADDCHARA"] = static (p, a) => { p.Runner().AddChara(a[1], a.Count >= 2 ? ScriptCondition.Integer(a[2]) : 0); p._stop = true; },
        ["FOCUSCHARA"] = static (p, a) => { p.Runner().FocusChara(a[1]); p._stop = true; },
        ["REMOVECHARA"] = static (p, a) => { p.Runner().RemoveChara(a[1]); p._stop = true; },
        ["SWITCHCHARA"] = static (p, a) => { p.Runner().SwitchChara(a[1], a[2]); p._stop = true; },
        ["EVENTLOCK"] = static (p, _) => { var r = p.Runner(); r.eventLock = true; r.BeginEvent(); },
        ["EVENTUNLOCK"] = static (p, _) => { var r = p.Runner(); r.eventLock = false; r.EndEvent(); },
        ["WAIT"] = static (p, a) => { p.Runner().waitTime = ScriptCondition.Integer(a[1]) * 0.001f; p._stop = true; },
        ["BGM"] = static (_, a) => SystemManager.PlayBGM(a[1]),
        ["PLAYSYSSE"] = static (_, a) => SystemManager.PlaySystemSE(a[1]),
        ["GOTO"] = static (p, a) => p.GotoCommand(a[1]),
        ["BOSS3_ATTACK"] = static (_, _) =>
        {
            if (Runtime.HasCurrent) Runtime.Current.Find("Monster_3/Boss3")?.GetComponent<IScriptedAttack>()?.EventAttack1();
        },
        ["IF"] = static (p, a) => p.RunIf(a.Tokens),
        ["GAMECLEAR"] = static (_, _) => { },
    };

    /// <summary>The command words scripts may use.</summary>
    public static IReadOnlyCollection<string> CommandNames => Commands.Keys;

    private IScriptRunner Runner() => _runner() ?? throw new ScriptLineException("no event runner in the loaded scenes");

    private void RunIf(List<string> tokens)
    {
        var (result, at) = ScriptCondition.Evaluate(tokens, 1, eventVariables);
        if (at >= tokens.Count) throw new ScriptLineException("IF needs THEN or GOTO");
        if (tokens[at].Equals("THEN", StringComparison.OrdinalIgnoreCase)) at++;
        if (at < tokens.Count && tokens[at].Equals("GOTO", StringComparison.OrdinalIgnoreCase) && result)
            GotoCommand(at + 1 < tokens.Count ? tokens[at + 1] : throw new ScriptLineException("GOTO needs a label"));
    }
}
