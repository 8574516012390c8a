namespace Engine;

/// <summary>Typed text for focused text fields.</summary>
public interface IKeyboardInput
{
    /// <summary>Characters typed since the last call.</summary>
    string TakeTypedText();
    bool BackspacePressed { get; }
    bool SubmitPressed { get; }
}

/// <summary>Keyboard for tests: text queued with <see cref="Type"/> arrives at the next frame.</summary>
public sealed class ScriptedKeyboardInput : IKeyboardInput
{
    private string _typed = "";
    public bool BackspacePressed { get; set; }
    public bool SubmitPressed { get; set; }

    public void Type(string text) => _typed += text;

    public string TakeTypedText()
    {
        var t = _typed;
        _typed = "";
        return t;
    }
}
