using Engine;

namespace Game;

/// <summary>The settings window's language row: 日本語 or English, switched at once and kept for the next start.</summary>
public sealed partial class SystemManager
{
    private const string LanguageRow = "Item5";
    private static readonly string[] LanguageChoices = [Localization.Japanese, Localization.English];

    private void ApplyLanguageToWidgets()
    {
        for (var i = 0; i < LanguageChoices.Length; i++)
            SetToggle(LanguageRow, "toggleLanguage" + i, Runtime.Text.Language == LanguageChoices[i]);
    }

    public void evToggleLanguage(int index)
    {
        if (!ToggleActs(LanguageRow, "toggleLanguage", index)) return;
        PlaySystemSE("CursorMove");
        Runtime.Text.Set(LanguageChoices[index]);
    }
}
