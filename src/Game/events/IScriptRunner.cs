namespace Game.MainScene;

/// <summary>What a story script drives: the message box, the portraits, the overlay and the script's wait.</summary>
public interface IScriptRunner
{
    bool eventLock { get; set; }

    /// <summary>Seconds before the script is stepped again.</summary>
    float waitTime { get; set; }

    void ShowMessage(string identifier, string msg);
    void AddChara(string name, int onFocus);
    void FocusChara(string name);
    void RemoveChara(string name);
    void SwitchChara(string namePrev, string nameAfter);
    void BeginEvent();
    void EndEvent();
}
