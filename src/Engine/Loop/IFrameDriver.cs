namespace Engine;

/// <summary>Decides what a shown frame runs: installed as <see cref="Runtime.FrameDriver"/>, it gets every frame the host shows.</summary>
public interface IFrameDriver
{
    /// <summary>One shown frame of <paramref name="realDeltaSeconds"/>; frames it runs through the runtime from here are plain loop frames.</summary>
    void RunShownFrame(float realDeltaSeconds);
}
