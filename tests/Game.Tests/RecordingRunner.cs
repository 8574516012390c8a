using Game.MainScene;

namespace Game.Tests;

/// <summary>A script runner that notes each operation as a line of text; portrait names outside the game's table fail like the real runner's.</summary>
public sealed class RecordingRunner : IScriptRunner
{
    public readonly List<string> Calls = new();

    public bool eventLock { get; set; }
    public float waitTime { get; set; }

    public void ShowMessage(string identifier, string msg) => Calls.Add($"MSG {identifier}|{msg}");
    public void AddChara(string name, int onFocus) => Calls.Add($"ADD {Known(name)} {onFocus}");
    public void FocusChara(string name) => Calls.Add($"FOCUS {Known(name)}");
    public void RemoveChara(string name) => Calls.Add($"REMOVE {Known(name)}");
    public void SwitchChara(string namePrev, string nameAfter) => Calls.Add($"SWITCH {Known(namePrev)} {Known(nameAfter)}");
    public void BeginEvent() => Calls.Add("BEGIN");
    public void EndEvent() => Calls.Add("END");

    private static string Known(string name) =>
        EventController.Portraits.ContainsKey(name.ToUpperInvariant()) ? name : throw new ScriptLineException($"no portrait '{name}'");
}
