namespace Game.MainScene;

/// <summary>
/// Taps that page through a story belong to it: a press that began while a story was on screen (its closing bars
/// included), or in the frame it ended, never becomes an aim; only a new press after the story does.
/// </summary>
public sealed partial class MainSceneController
{
    private bool storyInFrame;

    /// <summary>Every step, before the story runs: a story that ends in this step still holds this frame's press.</summary>
    private void NoteStoryInFrame()
    {
        if (StoryOnScreen) storyInFrame = true;
    }

    /// <summary>Once a frame: whether a story was on screen at any time of this frame; starts the next frame afresh.</summary>
    private bool StoryHeldInputThisFrame()
    {
        var held = storyInFrame || StoryOnScreen;
        storyInFrame = false;
        return held;
    }
}
