using Engine;

namespace Game.MainScene;

/// <summary>Only the scenery near the heroine is shown: the height band she is in and one band above and below.</summary>
public sealed partial class MainSceneController
{
    public const float BandHeight = 50f;

    /// <summary>Scenery bands by number; band k covers the heights 50k … 50k + 50.</summary>
    private readonly Dictionary<int, GameObject> levelObjects = new();
    /// <summary>Centre band now shown, −1 when none.</summary>
    public int nowLevelObj = -1;
    public bool forceObjUpdate;

    public IReadOnlyDictionary<int, GameObject> LevelObjects => levelObjects;

    /// <summary>Step 2 of the frame: switches the bands when she enters another one (or when a level came or went).</summary>
    private void UpdateLevelObjects()
    {
        if (_player is null) return;
        // Truncation toward zero: just below the ground is band 0 too.
        var b = (int)(_player.GetPosition().Y / BandHeight);
        if (b == nowLevelObj && !forceObjUpdate) return;
        forceObjUpdate = false;
        ShowBands(nowLevelObj, false);
        nowLevelObj = b;
        ShowBands(b, true);
    }

    private void ShowBands(int centre, bool shown)
    {
        for (var k = centre - 1; k <= centre + 1; k++)
            if (levelObjects.TryGetValue(k, out var band) && !band.IsDestroyed) band.SetActive(shown);
    }
}
