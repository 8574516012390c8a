namespace Game.MainScene;

/// <summary>What the play loop needs of the story-event runner.</summary>
public interface IStoryEvents
{
    /// <summary>An event is running: the play clock stops, actors rest and the drag input is ignored.</summary>
    bool IsEventMode { get; }
    /// <summary>The event runs or its overlay is still closing: the story is on screen.</summary>
    bool IsShowing { get; }
    void Initialize();
    /// <summary>One physics step.</summary>
    void Step();
    /// <summary>One frame.</summary>
    void Frame();
    /// <summary>Runs the story event of that name, then <paramref name="eventEndCallback"/> (which may be none).</summary>
    void LoadEvent(string filename, Action? eventEndCallback);
    /// <summary>Runs a script given as text.</summary>
    void LoadEventDirectly(string eventdata);
}
