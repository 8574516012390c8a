namespace Game.MainScene;

public sealed partial class MainSceneController
{
    /// <summary>
    /// Moves the play camera after each frame (not while paused). It follows the heroine where she is drawn, between
    /// her last two steps, so that she and the world both move smoothly on screen.
    /// </summary>
    public void UpdateCameraPos()
    {
        if (_player is null || mainCamera is null) return;
        var t = mainCamera.Transform;
        var drawn = _player.GetPosition() + Runtime.Interpolation.OffsetOf(_player.Transform);
        t.Position = CameraRule.Next(drawn, t.Position, _player.cameraRate, _player.cameraOffset, ShownShakeTime);
    }
}
