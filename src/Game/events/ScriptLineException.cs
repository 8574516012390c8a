namespace Game.MainScene;

/// <summary>A script line that cannot run; the parser logs it and goes on with the next line.</summary>
public sealed class ScriptLineException(string message) : Exception(message);
