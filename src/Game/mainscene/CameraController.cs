using System.Numerics;
using Engine;

namespace Game.MainScene;

/// <summary>A camera that eases toward a point beside and in front of its target.</summary>
public sealed class CameraController : Component
{
    public Transform? target;
    public float trackingSpeed = 2f;

    protected override void Start() => target ??= Runtime.Find("Character")?.Transform;

    protected override void Update()
    {
        if (target is null) return;
        var goal = new Vector3(target.Position.X + 1f, target.Position.Y, -15f);
        Transform.Position = Vector3.Lerp(Transform.Position, goal, Math.Clamp(trackingSpeed * 3f * Runtime.Time.DeltaTime, 0f, 1f));
    }
}
