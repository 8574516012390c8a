using System.Collections;
using System.Globalization;
using Engine;

namespace Game.MainScene;

/// <summary>The results window after a game clear: name, height, time, jumps and the two ranks, row by row.</summary>
public sealed partial class MainSceneController
{
    public const int ResultRows = 6;
    private const string ResultsPath = "/CanvasBase/Canvas/OverlayMenu/GameClearWindow/";
    private const float ResultsSlideTime = 0.5f;
    private const float ResultsBackdropAlpha = 0.75f;
    private const float ResultsButtonShownY = -120f;
    private const float ResultsButtonHiddenY = -224f;
    private const float ResultsWindowParkedX = -400f;

    /// <summary>Looks the results and retry windows up once and hides every part of the results.</summary>
    private void CacheGameClearUI()
    {
        CachePart("GameClearWindow", "Canvas/OverlayMenu/GameClearWindow");
        CachePart("YesNoWindow", "Canvas/MainSceneMenu/YesNoWindow");
        CachePart("ApiServer", "Canvas/MainSceneMenu/YesNoWindow/ApiServer");
        CacheImage("Result/BG", ResultsPath + "BG");
        CacheImage("Result/Title", ResultsPath + "ResultTitle");
        CacheImage("Result/Bar1", ResultsPath + "Bar1");
        CacheImage("Result/Bar2", ResultsPath + "Bar2");
        for (var i = 1; i <= ResultRows; i++)
        {
            CacheImage("Result/Menu" + i, ResultsPath + "Menu" + i);
            CacheText("Result/Text" + i, ResultsPath + "Text" + i);
        }
        CacheImage("Result/Record3", ResultsPath + "Record3");
        CacheImage("Result/Record5", ResultsPath + "Record5");
        CachePart("Result/NextButton", "Canvas/OverlayMenu/GameClearWindow/NextButton");
        HideResults();
    }

    private void CacheImage(string key, string path)
    {
        if (Runtime.Find(path, includeInactive: true)?.GetComponent<UIImage>() is { } image) images[key] = image;
    }

    /// <summary>Every graphic of the results at alpha 0 and the end button below the screen, at once.</summary>
    private void HideResults()
    {
        foreach (var key in new[] { "Result/BG", "Result/Title", "Result/Bar1", "Result/Bar2", "Result/Record3", "Result/Record5" })
            images.GetValueOrDefault(key)?.Rect.Fade(0f, 0);
        for (var i = 1; i <= ResultRows; i++)
        {
            images.GetValueOrDefault("Result/Menu" + i)?.Rect.Fade(0f, 0);
            texts.GetValueOrDefault("Result/Text" + i)?.Rect.Fade(0f, 0);
        }
        parts.GetValueOrDefault("Result/NextButton")?.MoveLocalY(ResultsButtonHiddenY, 0);
    }

    /// <summary>The value a results row shows; the two ranks keep the texts the record sequence gave them.</summary>
    private string? ResultValue(int row) => _shownResults is { } shown ? shown[row - 1] : row switch
    {
        1 => SystemManager.userInfo?.name ?? "",
        2 => RecordHeight.ToString(CultureInfo.InvariantCulture) + "m",
        3 => FormatTime(PlayHundredths),
        4 => (_player?.totalJump ?? 0).ToString(CultureInfo.InvariantCulture) + "回",
        _ => null,
    };

    private IEnumerator _coOpenResults()
    {
        SystemManager.configButton?.MoveLocalY(GameOverButtonsHiddenY, ResultsSlideTime);
        yield return new WaitSeconds(0.05f);

        SystemManager.pauseButton?.MoveLocalY(GameOverButtonsHiddenY, ResultsSlideTime);
        if (images.GetValueOrDefault("Result/BG") is { } backdrop)
        {
            backdrop.Rect.MoveLocalX(0f, 0);
            backdrop.Rect.Fade(0f, 0);
            backdrop.Rect.Fade(ResultsBackdropAlpha, ResultsSlideTime);
        }
        parts.GetValueOrDefault("GameClearWindow")?.MoveLocalX(0f, 0);
        yield return new WaitSeconds(ResultsSlideTime);

        SlideIn(images.GetValueOrDefault("Result/Bar1"), -Display.DesignWidth, 0f, fade: false);
        yield return new WaitSeconds(0.05f);
        SlideIn(images.GetValueOrDefault("Result/Bar2"), Display.DesignWidth, 0f, fade: false);
        yield return new WaitSeconds(ResultsSlideTime);

        SlideIn(images.GetValueOrDefault("Result/Title"), -60f, -80f, fade: true);
        yield return new WaitSeconds(ResultsSlideTime);

        for (var i = 1; i <= ResultRows; i++)
        {
            SlideIn(images.GetValueOrDefault("Result/Menu" + i), -64f, -32f, fade: true);
            yield return new WaitSeconds(0.1f);
        }

        for (var i = 1; i <= ResultRows; i++)
        {
            if (texts.GetValueOrDefault("Result/Text" + i) is { } text)
            {
                if (ResultValue(i) is { } value) text.Text = value;
                // The first row is the player's name.
                text.Translated = i != 1;
                if (i == 1) SlideIn(text, 96f, 64f, fade: true);
                else SlideIn(text, -8f, -40f, fade: true);
            }
            SystemManager.PlaySystemSE("Result");
            yield return new WaitSeconds(0.25f);
        }

        ShowWatchButton();
        parts.GetValueOrDefault("Result/NextButton")?.MoveLocalY(ResultsButtonShownY, ResultsSlideTime);
        yield return new WaitSeconds(ResultsSlideTime);
    }

    /// <summary>
    /// Puts a part at <paramref name="fromX"/> and moves it to <paramref name="toX"/>, fading in or shown at once.
    /// Parts fade through their rectangle, so a label drawn on a plate fades with it.
    /// </summary>
    private static void SlideIn(UIGraphic? graphic, float fromX, float toX, bool fade)
    {
        if (graphic is null) return;
        var part = graphic.Rect;
        part.MoveLocalX(fromX, 0);
        part.MoveLocalX(toX, ResultsSlideTime);
        part.Fade(fade ? 0f : 1f, 0);
        if (fade) part.Fade(1f, ResultsSlideTime);
    }
}
