/*
 * Paints the interface pictures and supplies the palette and small shapes that other art reuses,
 * such as the gold colours and Sparkle on the title screen. Build first adds the SVG icons, then
 * registers each drawn picture with a size and a painter. The painters work in pixels from the top
 * left corner, and larger ones build on shared pieces: Panel lies under the message box, boss
 * panel and result window, and RoundButton under the slider handle and watch icon. Shapes are
 * layered by call order, usually with a wide dark stroke below and the fill on top, so swapping
 * two draw calls changes the look.
 */
using ContentBuild.Build;
using SkiaSharp;
using static ContentBuild.Art.Ink;

namespace ContentBuild.Art;

/// <summary>Interface art: indigo panels with gold trim, warm amber buttons, drawn at 2x the 256 x 384 design size.</summary>
public static class UiArt
{
    /// <summary>
    /// Shared by painters in this class and beyond it, so changing one of these colours alters
    /// several pictures at once.
    /// </summary>
    public static readonly SKColor PanelTop = Hex("#2e3468"), PanelBottom = Hex("#1a1c3e");
    public static readonly SKColor Gold = Hex("#e9b74f"), GoldLight = Hex("#fff0c2"), GoldDark = Hex("#8a5a1c");
    public static readonly SKColor Amber = Hex("#f6a243"), AmberLight = Hex("#ffd77a"), Ruby = Hex("#e2506a"), Cream = Hex("#fff4dc");

    /// <summary>
    /// The SVG files are sorted by ordinal comparison, so they are added in the same order whatever
    /// the file system or culture. For drawn pictures the size appears twice, once for the canvas
    /// and once for the painter; change both together, or the art will no longer fit its picture.
    /// </summary>
    public static void Build(BuildContext ctx)
    {
        using var ui = new ImageSet(ctx, "ui", "ui");
        // Icons drawn as SVG (config, pause, pause_on, close, ...): every file in sources/ui becomes ui/<name>.png.
        foreach (var svg in Directory.GetFiles(Path.Combine(ctx.SourceDir, "ui"), "*.svg").Order(StringComparer.Ordinal))
            ui.AddSvg(Path.GetFileNameWithoutExtension(svg), svg);
        ui.Add("button", 160, 32, c => Button(c, 160, 32, Amber, AmberLight));
        // The pressed state moves each colour one step darker: the resting face colour becomes the
        // top of the gradient and its shade becomes the bottom.
        ui.Add("button_pressed", 160, 32, c => Button(c, 160, 32, Shade(Amber), Amber));
        ui.Add("button_small", 96, 28, c => Button(c, 96, 28, Amber, AmberLight));
        ui.Add("button_blue", 96, 28, c => Button(c, 96, 28, Hex("#5b7fd6"), Hex("#a9c3ff")));
        ui.Add("menu_item", 176, 30, c => MenuItem(c, 176, 30));
        ui.Add("menu_item_back", 176, 30, c => MenuItemBack(c, 176, 30));
        ui.Add("window", 232, 320, c => Panel(c, 232, 320, true));
        ui.Add("window_small", 208, 128, c => Panel(c, 208, 128, true));
        ui.Add("window_config", 232, 300, c => Panel(c, 232, 300, true));
        // The three-part colour is fully opaque, so any see-through effect has to be applied where
        // the picture is used.
        ui.Add("dim", 8, 8, c => { using var p = Fill(new SKColor(0x0c, 0x0a, 0x1c)); c.DrawRect(0, 0, 8, 8, p); });
        ui.Add("letterbox", 256, 32, c => Letterbox(c, 256, 32));
        ui.Add("msgbox", 240, 84, c => MessageBox(c, 240, 84));
        ui.Add("msgbox_name", 84, 20, c => NamePlate(c, 84, 20));
        ui.Add("next", 16, 16, c => NextArrow(c, 8, 8, 6));
        ui.Add("watch", 16, 16, c => WatchIcon(c, 8, 8, 6.5f));
        ui.Add("toggle_on", 40, 20, c => Toggle(c, 40, 20, true));
        ui.Add("toggle_off", 40, 20, c => Toggle(c, 40, 20, false));
        ui.Add("slider_track", 128, 10, c => SliderTrack(c, 128, 10));
        // Radius 6.5 about (8, 8) just fits: RoundButton's shadow sits 1.5 lower and ends at 8 +
        // 1.5 + 6.5 = 16, the bottom edge.
        ui.Add("slider_handle", 16, 16, c => { RoundButton(c, 8, 8, 6.5f); });
        ui.Add("heart", 16, 16, c => Heart(c, 8, 8.5f, 6.5f, Ruby));
        // Same centre and radius as the full heart, so exchanging the two pictures changes the
        // colour without moving the shape.
        ui.Add("heart_empty", 16, 16, c => Heart(c, 8, 8.5f, 6.5f, Hex("#4a4466")));
        ui.Add("hud_panel", 120, 44, c => HudPanel(c, 120, 44));
        ui.Add("arrow_offscreen", 20, 20, c => OffscreenArrow(c, 10, 10));
        ui.Add("landing_marker", 20, 20, c => LandingMarker(c, 10, 10));
        ui.Add("boss_panel", 240, 40, c => BossPanel(c, 240, 40));
        ui.Add("boss_bar", 64, 8, c => BarFill(c, 64, 8, Hex("#ff5a5f"), Hex("#ffb36b")));
        ui.Add("pray_bar", 64, 8, c => BarFill(c, 64, 8, Hex("#ffe9a3"), Hex("#fffbe8")));
        ui.Add("boss_bar_back", 64, 8, c => { using var p = Fill(Hex("#17122a")); c.DrawRoundRect(0, 0, 64, 8, 3, 3, p); });
        ui.Add("label_boss", 48, 16, c => Label(ctx, c, "BOSS", 48, 16, Ruby));
        ui.Add("result_window", 232, 330, c => ResultWindow(c, 232, 330));
        ui.Add("result_ribbon", 200, 40, c => Ribbon(ctx, c, 200, 40, "CLEAR!"));
        ui.Add("result_bar", 200, 18, c => ResultRow(c, 200, 18));
        ui.Add("update_badge", 56, 18, c => Label(ctx, c, "NEW", 56, 18, Hex("#3fae6b")));
    }

    /// <summary>
    /// Layers a drop shadow, gradient body, gold frame, faint inner line, dark outer line and top
    /// sheen, then optional gems. The body is inset by 2 to leave room for the lines around it. It
    /// is opaque, unlike HudPanel.
    /// </summary>
    public static void Panel(SKCanvas c, float w, float h, bool ornaments)
    {
        var r = SKRect.Create(2, 2, w - 4, h - 4);
        using (var shadow = Fill(new SKColor(0, 0, 0, 90))) c.DrawRoundRect(SKRect.Create(3, 5, w - 5, h - 6), 10, 10, shadow);
        using (var fill = new SKPaint { IsAntialias = true, Shader = Vertical(0, h, PanelTop, PanelBottom) }) c.DrawRoundRect(r, 9, 9, fill);
        using (var gold = Stroke(Gold, 2.2f)) c.DrawRoundRect(r, 9, 9, gold);
        using (var inner = Stroke(GoldLight.WithAlpha(90), 0.8f)) c.DrawRoundRect(SKRect.Inflate(r, -4, -4), 6, 6, inner);
        // Growing the body by 1.4 puts this line just outside the gold. Its outer edge is at 2 -
        // 1.4 - 0.5 = 0.1, so it still fits in the picture; a wider stroke would be clipped.
        using (var line = Stroke(Line, 1f)) c.DrawRoundRect(SKRect.Inflate(r, 1.4f, 1.4f), 10, 10, line);
        using (var sheen = new SKPaint { IsAntialias = true, Shader = Vertical(4, h * 0.35f, new SKColor(255, 255, 255, 28), new SKColor(255, 255, 255, 0)) })
            c.DrawRoundRect(SKRect.Create(5, 5, w - 10, h * 0.3f), 6, 6, sheen);
        if (!ornaments) return;
        foreach (var (x, y) in new[] { (7f, 7f), (w - 7, 7f), (7f, h - 7), (w - 7, h - 7) }) Gem(c, x, y, 3.2f, Ruby);
        Gem(c, w / 2, 2.5f, 3.6f, Gold);
    }

    /// <summary>
    /// A diamond reaching r from its centre. The fill hides the inner half of the stroke, leaving
    /// about 0.19 r of outline. The highlight is a half-size diamond sharing the top corner and
    /// ending at the centre, which reads as a lit facet.
    /// </summary>
    public static void Gem(SKCanvas c, float x, float y, float r, SKColor color)
    {
        using var p = Poly(x, y - r, x + r, y, x, y + r, x - r, y);
        using (var o = Stroke(Line, r * 0.38f)) c.DrawPath(p, o);
        using (var f = Fill(color)) c.DrawPath(p, f);
        using var hi = Poly(x, y - r, x + r * 0.5f, y - r * 0.5f, x, y, x - r * 0.5f, y - r * 0.5f);
        using (var f = Fill(Light(color))) c.DrawPath(hi, f);
    }

    /// <summary>
    /// The face stops short of the bottom so the darker shape behind it shows as a lip. At h = 32
    /// the face ends at 29.5 and the lip at 31. The final outline runs down to 31 as well,
    /// enclosing both. Note the argument order: the bottom colour comes before the top one.
    /// </summary>
    public static void Button(SKCanvas c, float w, float h, SKColor baseColor, SKColor top)
    {
        var r = SKRect.Create(1.5f, 1.5f, w - 3, h - 4);
        using (var shadow = Fill(Shade(baseColor))) c.DrawRoundRect(SKRect.Create(1.5f, 3.5f, w - 3, h - 4.5f), h / 2.6f, h / 2.6f, shadow);
        using (var f = new SKPaint { IsAntialias = true, Shader = Vertical(r.Top, r.Bottom, top, baseColor) }) c.DrawRoundRect(r, h / 2.6f, h / 2.6f, f);
        using (var hi = Fill(new SKColor(255, 255, 255, 70))) c.DrawRoundRect(SKRect.Create(6, 3, w - 12, h * 0.28f), h * 0.14f, h * 0.14f, hi);
        using (var o = Stroke(Line, 1.4f)) c.DrawRoundRect(SKRect.Create(1.5f, 1.5f, w - 3, h - 2.5f), h / 2.6f, h / 2.6f, o);
    }

    /// <summary>
    /// Builds a slanted plate whose outline shrinks as inset grows; the caller must dispose the
    /// path. The corners move by different amounts to follow the slanted sides. At 176 x 30, inset
    /// 0 gives a top right corner of (174, 2), and inset 2.2 moves it to about (170.5, 4.2).
    /// </summary>
    private static SKPath MenuItemShape(float w, float h, float inset)
    {
        var p = new SKPath();
        p.MoveTo(10 + inset, 2 + inset); p.LineTo(w - 2 - inset * 1.6f, 2 + inset); p.LineTo(w - 12 - inset * 0.4f, h - 2 - inset); p.LineTo(2 + inset * 1.6f, h - 2 - inset); p.Close();
        return p;
    }

    /// <summary>The menu item's plate: a gold frame around a warm glow; the title dims it at rest and lights it when chosen.</summary>
    private static void MenuItem(SKCanvas c, float w, float h)
    {
        using var p = MenuItemShape(w, h, 0);
        using (var f = new SKPaint { IsAntialias = true, Shader = Vertical(2, h - 2, AmberLight, Amber) }) c.DrawPath(p, f);
        using (var o = Stroke(Gold, 1.6f)) c.DrawPath(p, o);
    }

    /// <summary>The opaque body laid over the plate, inside its frame, so the sky never shows through the label.</summary>
    private static void MenuItemBack(SKCanvas c, float w, float h)
    {
        // The frame's stroke reaches 0.8 inward, so an inset of 2.2 leaves about 1.4 of the warm
        // plate visible along the top and bottom. Both pictures must keep the same size and base
        // shape to line up.
        using var p = MenuItemShape(w, h, 2.2f);
        // Built directly because this gradient runs from left to right, which Vertical does not
        // offer.
        using (var f = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w, 0),
                   [PanelTop, PanelBottom], SKShaderTileMode.Clamp) }) c.DrawPath(p, f);
        using (var sheen = new SKPaint { IsAntialias = true, Shader = Vertical(4, h * 0.5f, new SKColor(255, 255, 255, 36), new SKColor(255, 255, 255, 0)) }) c.DrawPath(p, sheen);
        Gem(c, 16, h / 2, 4, Amber);
    }

    /// <summary>
    /// Without a colour the button is indigo. The gold ring is centred at r - 0.8 with width 1.6,
    /// so its outer edge falls exactly on r; the dark line then covers r - 0.1 to r + 0.9. Allow
    /// for that extra 0.9, and for the shadow below, when choosing r.
    /// </summary>
    public static void RoundButton(SKCanvas c, float cx, float cy, float r, SKColor? color = null)
    {
        var baseColor = color ?? Hex("#4a56a6");
        using (var s = Fill(new SKColor(0, 0, 0, 80))) c.DrawCircle(cx, cy + 1.5f, r, s);
        using (var f = new SKPaint { IsAntialias = true, Shader = Vertical(cy - r, cy + r, Light(baseColor), baseColor) }) c.DrawCircle(cx, cy, r, f);
        using (var g = Stroke(Gold, 1.6f)) c.DrawCircle(cx, cy, r - 0.8f, g);
        using (var o = Stroke(Line, 1f)) c.DrawCircle(cx, cy, r + 0.4f, o);
    }

    private static void Letterbox(SKCanvas c, float w, float h)
    {
        // Fills the picture to its edges with no margin or rounding, so it can sit flush against
        // the screen or a neighbouring copy.
        using (var f = new SKPaint { Shader = Vertical(0, h, Hex("#07060f"), Hex("#141127")) }) c.DrawRect(0, 0, w, h, f);
        using (var g = Stroke(Gold.WithAlpha(160), 1f)) { c.DrawLine(0, 2, w, 2, g); c.DrawLine(0, h - 2, w, h - 2, g); }
    }

    private static void MessageBox(SKCanvas c, float w, float h)
    {
        Panel(c, w, h, false);
        using var sparkle = Fill(GoldLight.WithAlpha(110));
        // Three corners get a sparkle and the top left stays empty. The positions are measured
        // from w and h, so they follow a change of size.
        foreach (var (x, y) in new[] { (12f, h - 10f), (w - 14, 12f), (w - 26, h - 9) }) Sparkle(c, x, y, 2.4f, sparkle);
    }

    /// <summary>
    /// An eight-point star whose tips lie at 2 r, not r, with the waist between them at 0.4 r. For
    /// r = 2.4 it spans 9.6 across, so leave twice r as margin. The paint belongs to the caller and
    /// can serve many sparkles.
    /// </summary>
    public static void Sparkle(SKCanvas c, float x, float y, float r, SKPaint p)
    {
        using var s = Poly(x, y - r * 2, x + r * 0.4f, y - r * 0.4f, x + r * 2, y, x + r * 0.4f, y + r * 0.4f, x, y + r * 2, x - r * 0.4f, y + r * 0.4f, x - r * 2, y, x - r * 0.4f, y - r * 0.4f);
        c.DrawPath(s, p);
    }

    private static void NamePlate(SKCanvas c, float w, float h)
    {
        using var p = new SKPath();
        p.MoveTo(6, 1.5f); p.LineTo(w - 1.5f, 1.5f); p.LineTo(w - 7, h - 1.5f); p.LineTo(1.5f, h - 1.5f); p.Close();
        using (var f = new SKPaint { IsAntialias = true, Shader = Vertical(0, h, Ruby, Shade(Ruby)) }) c.DrawPath(p, f);
        using (var g = Stroke(Gold, 1.4f)) c.DrawPath(p, g);
    }

    private static void NextArrow(SKCanvas c, float cx, float cy, float r)
    {
        // A triangle pointing down. With centre 8 and r = 6 its flat top is at 4.4 and its tip at
        // 12.8.
        using var p = Poly(cx - r, cy - r * 0.6f, cx + r, cy - r * 0.6f, cx, cy + r * 0.8f);
        using (var o = Stroke(Line, 2f)) c.DrawPath(p, o);
        using (var f = new SKPaint { IsAntialias = true, Shader = Vertical(cy - r, cy + r, AmberLight, Amber) }) c.DrawPath(p, f);
    }

    /// <summary>A round button with a play triangle: "watch this run's replay".</summary>
    private static void WatchIcon(SKCanvas c, float cx, float cy, float r)
    {
        RoundButton(c, cx, cy, r, Hex("#3f7fbf"));
        // The left side sits nearer the centre than the tip does, which keeps the triangle's
        // centroid within 0.05 r of the button's centre, so it looks centred.
        using var p = Poly(cx - r * 0.32f, cy - r * 0.45f, cx + r * 0.5f, cy, cx - r * 0.32f, cy + r * 0.45f);
        using (var f = Fill(Cream)) c.DrawPath(p, f);
        using (var o = Stroke(Line, 0.8f)) c.DrawPath(p, o);
    }

    /// <summary>
    /// The two states share all geometry except the knob's x, which is h / 2 from either end: 10
    /// when off and 30 when on for a 40 x 20 picture. That is also the centre of the track's
    /// rounded end, so the gap around the knob is even, at 2.
    /// </summary>
    private static void Toggle(SKCanvas c, float w, float h, bool on)
    {
        var r = SKRect.Create(1.5f, 1.5f, w - 3, h - 3);
        using (var f = Fill(on ? Hex("#3fae6b") : Hex("#3a3658"))) c.DrawRoundRect(r, h / 2 - 1.5f, h / 2 - 1.5f, f);
        using (var o = Stroke(Gold, 1.4f)) c.DrawRoundRect(r, h / 2 - 1.5f, h / 2 - 1.5f, o);
        var kx = on ? w - h / 2 : h / 2;
        using (var k = new SKPaint { IsAntialias = true, Shader = Vertical(2, h - 2, SKColors.White, Cream) }) c.DrawCircle(kx, h / 2, h / 2 - 3.5f, k);
        using (var ko = Stroke(Line, 1f)) c.DrawCircle(kx, h / 2, h / 2 - 3.5f, ko);
    }

    private static void SliderTrack(SKCanvas c, float w, float h)
    {
        // The bar is 5 high whatever the picture's height, centred on it; the radius of 2.5 makes
        // its ends half circles.
        var r = SKRect.Create(1, h / 2 - 2.5f, w - 2, 5);
        using (var f = Fill(Hex("#17122a"))) c.DrawRoundRect(r, 2.5f, 2.5f, f);
        using (var o = Stroke(Gold.WithAlpha(200), 1f)) c.DrawRoundRect(r, 2.5f, 2.5f, o);
    }

    /// <summary>
    /// Starts at the bottom tip, curves up the left side to the notch at cy - 0.45 r, and returns
    /// by the mirrored curve. The control points lie outside the shape: halfway along, each curve
    /// is about 0.86 r from the centre line, or 5.6 for r = 6.5. Keep the two sets mirrored when
    /// reshaping it.
    /// </summary>
    public static void Heart(SKCanvas c, float cx, float cy, float r, SKColor color)
    {
        using var p = new SKPath();
        p.MoveTo(cx, cy + r * 0.9f);
        p.CubicTo(cx - r * 1.4f, cy - r * 0.1f, cx - r * 0.9f, cy - r * 1.2f, cx, cy - r * 0.45f);
        p.CubicTo(cx + r * 0.9f, cy - r * 1.2f, cx + r * 1.4f, cy - r * 0.1f, cx, cy + r * 0.9f);
        p.Close();
        using (var o = Stroke(Line, r * 0.25f)) c.DrawPath(p, o);
        using (var f = new SKPaint { IsAntialias = true, Shader = Vertical(cy - r, cy + r, Light(color), color) }) c.DrawPath(p, f);
        using (var hi = Fill(new SKColor(255, 255, 255, 170))) c.DrawOval(cx - r * 0.45f, cy - r * 0.35f, r * 0.22f, r * 0.15f, hi);
    }

    private static void HudPanel(SKCanvas c, float w, float h)
    {
        // Alpha 170 lets about a third of whatever lies behind show through.
        using (var f = Fill(PanelBottom.WithAlpha(170))) c.DrawRoundRect(1, 1, w - 2, h - 2, 7, 7, f);
        using (var o = Stroke(Gold.WithAlpha(200), 1.2f)) c.DrawRoundRect(1, 1, w - 2, h - 2, 7, 7, o);
    }

    private static void OffscreenArrow(SKCanvas c, float cx, float cy)
    {
        // Points straight up, with the tip 8 above the centre and the shaft's end 8 below, so
        // turning the picture about its centre keeps the arrow in place.
        using var p = Poly(cx, cy - 8, cx + 7, cy + 4, cx + 2.5f, cy + 3, cx + 2.5f, cy + 8, cx - 2.5f, cy + 8, cx - 2.5f, cy + 3, cx - 7, cy + 4);
        using (var o = Stroke(Line, 2f)) c.DrawPath(p, o);
        using (var f = new SKPaint { IsAntialias = true, Shader = Vertical(cy - 8, cy + 8, AmberLight, Amber) }) c.DrawPath(p, f);
    }

    /// <summary>Where the preview meets a surface: a cream ring and dot in plum outlines, plain on any backdrop.</summary>
    private static void LandingMarker(SKCanvas c, float cx, float cy)
    {
        // Each light shape lies on a wider dark one, so an edge shows on bright and dark backdrops
        // alike. The ring keeps 1.1 of dark on either side, (4.2 - 2) / 2, and the dot keeps 1.
        using (var rim = Stroke(Line, 4.2f)) c.DrawCircle(cx, cy, 6.5f, rim);
        using (var ring = Stroke(Cream, 2f)) c.DrawCircle(cx, cy, 6.5f, ring);
        using (var dot = Fill(Line)) c.DrawCircle(cx, cy, 2.6f, dot);
        using (var centre = Fill(AmberLight)) c.DrawCircle(cx, cy, 1.6f, centre);
    }

    /// <summary>
    /// A plain panel with a round recess on the left and a long slot beside it. At 240 x 40 the
    /// disc spans x 5 to 35 and the slot x 40 to 232, y 15 to 25. The slot's left edge is fixed, so
    /// only its right end follows w.
    /// </summary>
    private static void BossPanel(SKCanvas c, float w, float h)
    {
        Panel(c, w, h, false);
        using (var slot = Fill(Hex("#120f22"))) c.DrawRoundRect(40, h / 2 - 5, w - 48, 10, 4, 4, slot);
        using (var o = Stroke(Gold.WithAlpha(180), 1f)) c.DrawRoundRect(40, h / 2 - 5, w - 48, 10, 4, 4, o);
        using (var ring = Fill(Hex("#120f22"))) c.DrawCircle(20, h / 2, 15, ring);
        using (var g = Stroke(Gold, 1.6f)) c.DrawCircle(20, h / 2, 15, g);
    }

    /// <summary>
    /// Colour a is the bottom of the gradient and b the top. Nothing varies from left to right and
    /// there is no outline or rounded end, so the picture can be stretched or cropped in width
    /// without showing it.
    /// </summary>
    private static void BarFill(SKCanvas c, float w, float h, SKColor a, SKColor b)
    {
        using (var f = new SKPaint { Shader = Vertical(0, h, b, a) }) c.DrawRect(0, 0, w, h, f);
        using (var hi = Fill(new SKColor(255, 255, 255, 90))) c.DrawRect(0, 1, w, h * 0.25f, hi);
    }

    private static void Label(BuildContext ctx, SKCanvas c, string text, float w, float h, SKColor color)
    {
        // The radius h / 2 - 1 is half the pill's height of h - 2, which makes the ends full half
        // circles.
        using (var f = new SKPaint { IsAntialias = true, Shader = Vertical(0, h, Light(color), color) }) c.DrawRoundRect(1, 1, w - 2, h - 2, h / 2 - 1, h / 2 - 1, f);
        using (var o = Stroke(Line, 1.2f)) c.DrawRoundRect(1, 1, w - 2, h - 2, h / 2 - 1, h / 2 - 1, o);
        // Text size and baseline are fractions of h: at h = 16 the size is about 9.9 and the
        // baseline 11.5. The width is not checked against the text, so a longer word needs a
        // larger w.
        using var t = Lettering.Text(ctx, text, h * 0.62f, w / 2, h * 0.72f, 0.6f);
        using (var to = Stroke(Line, 1.6f)) c.DrawPath(t, to);
        using (var tf = Fill(SKColors.White)) c.DrawPath(t, tf);
    }

    private static void ResultWindow(SKCanvas c, float w, float h)
    {
        Panel(c, w, h, true);
        using var line = Stroke(Gold.WithAlpha(120), 1f);
        // The rules fall at y = 96, 130, 164, 198 and 232. They are fixed offsets that ignore h,
        // so content laid over this window has to use the same step of 34.
        for (var i = 0; i < 5; i++) c.DrawLine(20, 96 + i * 34, w - 20, 96 + i * 34, line);
        using var star = Fill(GoldLight.WithAlpha(160));
        Sparkle(c, 22, 30, 3, star);
        Sparkle(c, w - 22, 30, 3, star);
    }

    private static void Ribbon(BuildContext ctx, SKCanvas c, float w, float h, string text)
    {
        using var p = new SKPath();
        // The two points at h / 2 + 4 cut a notch 12 deep into each end, forming the swallowtails.
        p.MoveTo(2, 8); p.LineTo(w - 2, 8); p.LineTo(w - 14, h / 2 + 4); p.LineTo(w - 2, h - 2); p.LineTo(2, h - 2); p.LineTo(14, h / 2 + 4); p.Close();
        using (var f = new SKPaint { IsAntialias = true, Shader = Vertical(8, h, Ruby, Shade(Ruby)) }) c.DrawPath(p, f);
        using (var o = Stroke(Line, 1.4f)) c.DrawPath(p, o);
        using (var g = Stroke(Gold, 1.2f)) c.DrawLine(16, 11, w - 16, 11, g);
        using var t = Lettering.Text(ctx, text, 20, w / 2, h - 9, 1.5f);
        using (var to = Stroke(Line, 3f)) c.DrawPath(t, to);
        // The gradient brackets the letters: at h = 40 it runs from 14 to 32 around a baseline of
        // 31.
        using (var tf = new SKPaint { IsAntialias = true, Shader = Vertical(h - 26, h - 8, GoldLight, Gold) }) c.DrawPath(t, tf);
    }

    private static void ResultRow(SKCanvas c, float w, float h)
    {
        // Fades from clear at both ends to alpha 90 in the middle, so a quarter of the way across
        // it is 45. The ends are gold with zero alpha, not transparent black, because the blend
        // would otherwise darken toward the edges.
        using (var f = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w, 0),
                   [Gold.WithAlpha(0), Gold.WithAlpha(90), Gold.WithAlpha(0)], SKShaderTileMode.Clamp) }) c.DrawRect(0, 2, w, h - 4, f);
    }
}
