using System.Collections;
using System.Numerics;
using Engine;

namespace Game.MainScene;

public sealed partial class MainSceneController
{
    /// <summary>A copy of the template "Agent/{name}" under "/MainScene/Agent"; it joins the actors at the next physics step.</summary>
    public GameObject? AddMonsterFromResources(string resourceName, Vector3 position)
    {
        if (Runtime.Find("/MainScene/Agent", includeInactive: true) is not { } root) return null;
        var obj = Runtime.InstantiatePrefab("Agent/" + resourceName, root.Transform, position);
        if (obj.GetComponent<IAgent>() is { } agent)
        {
            agent.Initialize();
            reservedAddMonsters.Add(agent);
        }
        return obj;
    }

    /// <summary>The actor leaves the list, and its object is destroyed, at the next physics step.</summary>
    public void RemoveMonster(GameObject obj)
    {
        if (obj.GetComponent<IAgent>() is { } agent && !reservedRemoveMonsters.Contains(agent)) reservedRemoveMonsters.Add(agent);
    }

    public void WakeupMonsters()
    {
        foreach (var m in monsters) m.WakeUp();
    }

    public void SleepMonsters()
    {
        foreach (var m in monsters) m.Sleep();
    }

    /// <summary>Plays "Effect/{name}" at a point; with <paramref name="IsStopPhysics"/> it freezes while the player aims.</summary>
    public EffectHandle PlayWorldEffect(string effectName, Vector3 pos, Vector3 rot, bool IsStopPhysics)
    {
        var handle = Runtime.Effects.Play(effectName, pos, rot);
        if (IsStopPhysics) effectHandles.Add(handle);
        return handle;
    }

    /// <summary>The pause button: pauses or resumes, sliding the pause backdrop and window in or out.</summary>
    public void _evClickPause()
    {
        // While its question is asked the pause window stays: the answer decides.
        if (isPauseLock || RunWindowUp || PauseQuestionOpen) return;
        isDisableTap = true;
        isPauseLock = true;
        isPause = !isPause;
        SystemManager.SetPauseToggle(isPause);
        StartRoutine(isPause ? _coOpenPause() : _coClosePause());
    }

    /// <summary>
    /// The game-over window, or a cleared run's ranks, retry and results, own the backdrop and the stopped clock, and
    /// the pause button stays on screen while they slide in: a pause and resume then would undo both.
    /// </summary>
    private bool RunWindowUp => _gameOverWindowUp || updateRecordState != RecordIdle;

    private IEnumerator _coOpenPause()
    {
        isWatchStop = true;
        if (parts.GetValueOrDefault("BG") is { } bg)
        {
            bg.MoveLocalX(0, 0);
            if (bg.GetComponent<UIImage>() is { } image) { image.Fade(0f, 0); image.Fade(0.75f, 0.1f); }
        }
        parts.GetValueOrDefault("PauseNextButton")?.MoveLocalY(-120, 0);
        ShowPauseMenu(true);
        yield return new WaitSeconds(0.1f);
        isPauseLock = false;
    }

    private IEnumerator _coClosePause()
    {
        var bg = parts.GetValueOrDefault("BG");
        bg?.GetComponent<UIImage>()?.Fade(0f, 0.1f);
        parts.GetValueOrDefault("PauseNextButton")?.MoveLocalY(-224, 0);
        ShowPauseMenu(false);
        yield return new WaitSeconds(0.1f);
        bg?.MoveLocalX(400, 0);
        isWatchStop = false;
        isDisableTap = false;
        isPauseLock = false;
    }
}
