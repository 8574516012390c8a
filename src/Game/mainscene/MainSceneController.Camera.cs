namespace Game.MainScene;

public sealed partial class MainSceneController
{
    /// <summary>Moves the play camera after each frame (not while paused).</summary>
    public void UpdateCameraPos()
    {
        if (_player is null || mainCamera is null) return;
        var t = mainCamera.Transform;
        t.Position = CameraRule.Next(_player.GetPosition(), t.Position, _player.cameraRate, _player.cameraOffset, shakeTime);
    }
}
