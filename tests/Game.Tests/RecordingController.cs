/*
 * Notes each lifecycle call as "Name.Call" in one static journal, so the order of calls across
 * several controllers can be read from a single list. Entries stay until something clears them.
 */
using System.Collections;
using Engine;

namespace Game.Tests;

/// <summary>A controller that writes every call into a shared journal; its Init completes after <see cref="initFrames"/> frames.</summary>
public sealed class RecordingController : BaseSceneController
{
    public static readonly List<string> Journal = new();
    public int initFrames;

    private void Note(string call) => Journal.Add($"{Name}.{call}");

    public override void Init()
    {
        Note("Init");
        // Zero frames completes inside Init itself; otherwise the routine completes it later.
        if (initFrames == 0) Complete();
        else StartRoutine(_coInit());
    }

    private IEnumerator _coInit()
    {
        for (var i = 0; i < initFrames; i++) yield return null;
        Complete();
    }

    private void Complete()
    {
        isInitialized = true;
        isEnabled = true;
    }

    public override void Proc() => Note("Proc");
    public override void Draw() => Note("Draw");
    public override void LateDraw() => Note("LateDraw");
    public override void Destroy() { Note("Destroy"); isInitialized = false; isEnabled = false; }
    /// <summary>
    /// Before Init has completed this only leaves a note; Complete then enables the controller
    /// anyway.
    /// </summary>
    public override void Enable() { Note("Enable"); if (isInitialized) isEnabled = true; }
    public override void Disable() { Note("Disable"); isEnabled = false; }
}
