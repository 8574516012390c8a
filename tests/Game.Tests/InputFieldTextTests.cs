using Engine;
using Game.TitleScene;

namespace Game.Tests;

/// <summary>What a text field shows: the placeholder, the typed text, and the end of a long text while typing.</summary>
public sealed class InputFieldTextTests : IDisposable
{
    private readonly GameTestEngine _engine = new();
    private readonly UIInputField _field;
    private readonly UIText _shown;

    public InputFieldTextTests()
    {
        _engine.LoadScene("Field", """
            { "objects": [ { "name": "Canvas", "components": [ { "type": "UICanvas" } ], "children": [
              { "name": "Field", "components": [ { "type": "UIRect", "Size": [150, 18] }, { "type": "UIImage" }, { "type": "UIInputField" } ], "children": [
                { "name": "Text", "components": [ { "type": "UIRect", "Size": [142, 18] }, { "type": "UIText" },
                  { "type": "Game.TitleScene.InputFieldText", "placeholder": "名前を入力", "visibleCharacters": 5 } ] } ] } ] } ] }
            """);
        _field = _engine.Runtime.Find("Canvas/Field")!.GetComponent<UIInputField>()!;
        _shown = _engine.Runtime.Find("Canvas/Field/Text")!.GetComponent<UIText>()!;
    }

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData("", false, "名前を入力")]
    [InlineData("エミリアとルル", false, "エミリアとルル")]
    [InlineData("エミ", true, "エミ")]
    [InlineData("エミリアとルル", true, "…アとルル")]
    [InlineData("abc😀😀", true, "…😀😀")]
    public void Shows_the_placeholder_the_text_or_the_end_of_a_long_one_while_typing(string text, bool focused, string shown)
    {
        _field.Text = text;
        _engine.Runtime.UI.Focus(focused ? _field : null);
        // Frames chosen where the caret is off (it blinks every 30 frames), so only the text is compared.
        while (_engine.Runtime.Time.FrameCount / 30 % 2 == 0) _engine.Frames(1);
        _engine.Frames(1);

        Assert.Equal(shown, _shown.Text);
    }
}
