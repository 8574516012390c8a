namespace Game.Replays;

/// <summary>
/// Whether the ghost of the best run is drawn, per mode, in a settings file of its own. Original mode is played
/// for itself and starts without a ghost; the other modes start with one.
/// </summary>
public sealed class GhostSettings : SavableSingleton<GhostSettings>
{
    public bool corvane = true;
    public bool smash = true;
    public bool original = false;

    /// <summary>The settings as saved (read on first use).</summary>
    public static GhostSettings Current => Instance ?? Load();

    public bool Shows(int mode) => mode switch { 1 => smash, 2 => original, _ => corvane };

    public void Set(int mode, bool shown)
    {
        switch (mode)
        {
            case 1: smash = shown; break;
            case 2: original = shown; break;
            default: corvane = shown; break;
        }
    }
}
