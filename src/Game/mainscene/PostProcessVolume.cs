using Engine;

namespace Game.MainScene;

/// <summary>
/// A level's look, on "PostProcessing_Level{N}": while enabled it gives the play camera its background and the
/// grading of its picture (colour filter, saturation, contrast), and shows what lies under it (the stage's sky).
/// Disabled, it hands the camera back the look it found, so nothing of a stage shows once the play scene is
/// hidden. The play controller keeps exactly the current stage's volume enabled.
/// </summary>
public sealed class PostProcessVolume : Component
{
    public Color ColorFilter = Color.White;
    public Color Background = Color.Black;
    public float Saturation = 1f;
    public float Contrast = 1f;

    private Camera? _camera;
    private (Color Background, Color Filter, float Saturation, float Contrast) _found;

    // A volume that starts disabled never sees OnDisable; its scenery is hidden from the start.
    protected override void Awake() => ShowScenery(Enabled);

    protected override void OnEnable()
    {
        ShowScenery(true);
        _camera = Runtime.Find("MainCamera", includeInactive: true)?.GetComponent<Camera>();
        if (_camera is null) return;
        var picture = _camera.Picture;
        _found = (_camera.Background, picture.ColorFilter, picture.Saturation, picture.Contrast);
        Apply(_camera, (Background, ColorFilter, Saturation, Contrast));
    }

    protected override void OnDisable()
    {
        ShowScenery(false);
        if (_camera != null) Apply(_camera, _found);
        _camera = null;
    }

    private static void Apply(Camera camera, (Color Background, Color Filter, float Saturation, float Contrast) look)
    {
        camera.Background = look.Background;
        camera.Picture.ColorFilter = look.Filter;
        camera.Picture.Saturation = look.Saturation;
        camera.Picture.Contrast = look.Contrast;
    }

    private void ShowScenery(bool shown)
    {
        foreach (var child in Transform.Children) child.GameObject.SetActive(shown);
    }
}
