namespace Game.MainScene;

/// <summary>What the play loop needs of the story-event runner.</summary>
public interface IStoryEvents
{
    /// <summary>An event is running: the play clock stops, actors rest and the drag input is ignored.</summary>
    bool IsEventMode { get; }
    void Initialize();
    /// <summary>One physics step.</summary>
    void Step();
    /// <summary>One frame.</summary>
    void Frame();
}
