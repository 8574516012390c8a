namespace Game;

/// <summary>The message box's reveal speed; normal is 100 characters a second.</summary>
public enum TextSpeed { Slow, Normal, Fast, Instant }

public static class TextSpeeds
{
    /// <summary>Seconds per revealed character; zero reveals everything up to the next marker at once.</summary>
    public static float RevealInterval(this TextSpeed speed) => speed switch
    {
        TextSpeed.Slow => 0.02f,
        TextSpeed.Fast => 0.005f,
        TextSpeed.Instant => 0f,
        _ => 0.01f,
    };
}
