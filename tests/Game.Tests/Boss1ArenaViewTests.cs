using System.Numerics;
using Engine;
using Game.MainScene;

namespace Game.Tests;

/// <summary>The first boss's arena as the camera frames it once she has warped in: the fight in the picture's middle, not along its bottom edge.</summary>
public sealed class Boss1ArenaViewTests : IDisposable
{
    private const float ArenaFloor = 185f, ArenaCeiling = 205f;
    private readonly PlayScene _play = new();

    public void Dispose() => _play.Dispose();

    [Fact]
    public void Warped_in_the_floor_sits_well_above_the_bottom_and_the_fight_fills_the_picture()
    {
        var heroine = _play.Player;
        heroine.Transform.Position = new Vector3(0, 167.5f, 0);
        for (var i = 0; i < 500 && heroine.boss1State != 1; i++) _play.Frames(1);
        Assert.Equal(1, heroine.boss1State);
        _play.Frames(120);

        var view = WorldCamera.From(_play.Runtime.Find(WorldCamera.MainCameraName)!.GetComponent<Camera>()!);
        var floor = view.WorldToCanvas(new Vector3(0, ArenaFloor, 0))!.Value.Y;
        var ceiling = view.WorldToCanvas(new Vector3(0, ArenaCeiling, 0))!.Value.Y;
        var bottom = -Display.DesignHeight / 2f;
        // A sixth of the picture under the floor; the arena's height takes over half of it.
        Assert.InRange(floor - bottom, Display.DesignHeight / 6f, Display.DesignHeight / 3f);
        Assert.True(ceiling - floor > Display.DesignHeight / 2f, $"arena {ceiling - floor:0} of {Display.DesignHeight} units high on screen");
    }
}
