using System.Numerics;
using Engine;

namespace Game.MainScene;

/// <summary>The extra-heart pick-up (a trigger tagged "HealthUp"): its picture spins; touched while events are allowed, its calls run and it is gone.</summary>
public sealed class HealthUp : Component
{
    public const float SpinDegreesPerSecond = 30f;

    public GameObject? healthObj;
    /// <summary>Bound in the scene like a widget event; in the stages it calls the heroine's HealthUp.</summary>
    public UIEvent? action;
    private float _shown;

    /// <summary>Unless the scene names another, the spinning picture is its child "Heart".</summary>
    protected override void Awake() => healthObj ??= Transform.Find("Heart")?.GameObject;

    protected override void Update()
    {
        _shown += Runtime.Time.DeltaTime;
        if (healthObj != null) healthObj.Transform.LocalEulerAngles = new Vector3(0f, SpinDegreesPerSecond * _shown, 0f);
    }

    public void Run()
    {
        if (action is null || MainSceneController.Instance?.player is not { isEventAvailable: true }) return;
        action.Invoke();
        GameObject.Destroy();
    }
}
