using System.Numerics;

namespace Engine;

/// <summary>The input devices the loop polls and the game reads; a recorder or a replay stands in for the backend's.</summary>
public sealed record InputSources(IPointerInput Pointer, IKeyboardInput Keyboard, IGamepadInput Gamepad, IWindowState Window);

/// <summary>A pointer that knows its canvas position exactly (a replay), so no window-size round trip changes it.</summary>
public interface ICanvasPointer
{
    Vector2 CanvasPosition { get; }
}
