using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>Mouse, or the first touch where the platform has touch.</summary>
internal sealed class RaylibPointerInput : SampledPointerInput
{
    protected override (bool Held, Vector2 Position) Sample()
    {
        var held = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.GetTouchPointCount() > 0;
        return (held, Raylib.GetMousePosition());
    }
}

internal sealed class RaylibKeyboardInput : IKeyboardInput
{
    public bool BackspacePressed => Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace);
    public bool SubmitPressed => Raylib.IsKeyPressed(KeyboardKey.Enter);

    public string TakeTypedText()
    {
        var sb = new StringBuilder();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32) sb.Append(char.ConvertFromUtf32(c));
        return sb.ToString();
    }
}
