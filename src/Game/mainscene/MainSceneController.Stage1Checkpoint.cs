using System.Numerics;

namespace Game.MainScene;

/// <summary>
/// The checkpoint half-way up stage 1, before its boss: a continue state of its own after the three boss checkpoints,
/// so the stored record keeps its fields and its states 0 to 3 their meaning.
/// </summary>
public sealed partial class MainSceneController
{
    public const int Stage1CheckpointState = UserInfoContinue.LastBossState + 1;

    /// <summary>Where a run resumed from it starts: on the ledge that holds the checkpoint's area.</summary>
    public static readonly Vector3 Stage1CheckpointPlace = new(4.5f, 106.2f, 0f);

    /// <summary>Saves the checkpoint when she reaches its area in a run that has none yet (the first boss not met).</summary>
    public void ReachStage1Checkpoint()
    {
        if (SystemManager.userInfoContinue is not { continue_state: 0 } || _player is not { boss1State: 0 }) return;
        QuickSave(Stage1CheckpointState);
    }
}
