using Engine;

namespace Game.MainScene;

/// <summary>
/// A level's look, on "PostProcessing_Level{N}": while enabled it gives the play camera its colour filter,
/// background, saturation and contrast, and shows what lies under it (the stage's sky). The play controller keeps
/// exactly the current stage's volume enabled.
/// </summary>
public sealed class PostProcessVolume : Component
{
    public Color ColorFilter = Color.White;
    public Color Background = Color.Black;
    public float Saturation = 1f;
    public float Contrast = 1f;

    // A volume that starts disabled never sees OnDisable; its scenery is hidden from the start.
    protected override void Awake() => ShowScenery(Enabled);

    protected override void OnEnable()
    {
        ShowScenery(true);
        if (Runtime.Find("MainCamera", includeInactive: true)?.GetComponent<Camera>() is not { } camera) return;
        camera.ColorFilter = ColorFilter;
        camera.Background = Background;
        camera.Saturation = Saturation;
        camera.Contrast = Contrast;
    }

    protected override void OnDisable() => ShowScenery(false);

    private void ShowScenery(bool shown)
    {
        foreach (var child in Transform.Children) child.GameObject.SetActive(shown);
    }
}
