/*
 * Paints projectiles and stage gimmicks with vector calls and writes one sprite atlas per piece.
 * Build lists the pieces; for each, S renders the frames into bitmaps, then Write passes them to
 * the atlas writer and disposes them. The drawing methods work in world units around the cell's
 * centre with y growing downwards, so a shape must stay within half the cell size given in Build.
 * Animated pieces take the frame number and derive their pose from it alone, and Rock's irregular
 * outline comes from a fixed seed.
 */
using ContentBuild.Build;
using SkiaSharp;
using static ContentBuild.Art.Ink;

namespace ContentBuild.Art;

/// <summary>Projectiles and stage gimmicks, at the figures' 128 px per world unit, so they are as sharp as what they hit.</summary>
public static class Props
{
    /// <summary>
    /// Used both to render the cells and to describe them to the atlas, so the two cannot disagree
    /// on scale: a 1 x 0.5 cell is 128 x 64 px.
    /// </summary>
    public const int Ppu = 128;

    /// <summary>
    /// ToList renders the frames at once and keeps them. A lazy sequence would draw afresh on each
    /// walk, and Write's clean-up would then dispose new bitmaps instead of the ones in the atlas.
    /// </summary>
    static AnimState S(string name, double fps, bool loop, float w, float h, int count, Action<SKCanvas, int> draw) =>
        new(name, Enumerable.Range(0, count).Select(i => Cell(w, h, Ppu, c => draw(c, i))).ToList(), fps, loop);

    public static void Build(BuildContext ctx)
    {
        // Separate atlases per piece, so each template names one picture; the arrow points right, the rest are symmetric.
        Write(ctx, "arrow", "right", [S("Fly", 1, true, 1, 0.5f, 1, (c, _) => Arrow(c))]);
        // The tip lies at positive y, hence "down".
        Write(ctx, "icicle", "down", [S("Hang", 1, true, 0.75f, 1.75f, 1, (c, _) => Icicle(c))]);
        Write(ctx, "ice_block", "none", [S("Stand", 1, true, 1.75f, 1.75f, 1, (c, _) => IceBlock(c))]);
        // The ball sits right of centre and the tail trails to the left, hence "right".
        Write(ctx, "fireball", "right", [S("Fly", 12, true, 1.5f, 1, 3, (c, i) => Fireball(c, i))]);
        Write(ctx, "flame", "none", [S("Burn", 12, true, 1, 1.5f, 4, (c, i) => Flame(c, i, 1))]);
        Write(ctx, "rock", "none", [S("Stand", 1, true, 1.25f, 1.25f, 1, (c, _) => Rock(c, 0.5f, Hex("#9a8270"), 3))]);
        // The band's size is given twice, to the cell and to DangerLine; change both together, or
        // the band no longer fills its cell.
        Write(ctx, "danger_line", "none", [S("Blink", 6, true, 4, 0.5f, 2, (c, i) => DangerLine(c, 4, 0.5f, i))]);
        Write(ctx, "danger_lane", "none", [S("Blink", 6, true, 1, 8, 2, (c, i) => DangerLine(c, 1, 8, i))]);
        Write(ctx, "trail_dot", "none", [S("Stand", 1, true, 0.25f, 0.25f, 1, (c, _) => Ellipse(c, 0, 0, 0.07f, 0.07f, Hex("#fff4c8"), false))]);

        Write(ctx, "rolling_rock", "none", [S("Roll", 1, true, 2, 2, 1, (c, _) => Rock(c, 0.85f, Hex("#8d7866"), 7))]);
        Write(ctx, "speed_bar", "none", [S("Stand", 1, true, 3, 0.75f, 1, (c, _) => SpeedBar(c))]);
        Write(ctx, "door", "none", [S("Stand", 1, true, 1.25f, 3, 1, (c, _) => Door(c))]);
        // Two states of different cell sizes share this atlas: the wheel and its post.
        Write(ctx, "gear", "none", [S("Stand", 1, true, 3, 3, 1, (c, _) => Gear(c, 1.35f)), S("Post", 1, true, 0.75f, 2.5f, 1, (c, _) => GearPost(c))]);
        Write(ctx, "move_floor", "none", [S("Stand", 1, true, 3, 0.75f, 1, (c, _) => MoveFloor(c))]);
        Write(ctx, "magic_ball", "none", [S("Glow", 6, true, 1, 1, 2, (c, i) => MagicBall(c, i))]);
        // The turn is faked by squeezing the width to |cos| of 45-degree steps: 1, 0.71, 0, 0.71.
        // The floor of 0.15 keeps the edge-on third frame a thin sliver instead of nothing.
        Write(ctx, "heart", "none", [S("Spin", 8, true, 1, 1, 4, (c, i) => { c.Scale(MathF.Max(0.15f, MathF.Abs(MathF.Cos(i * MathF.PI / 4))), 1); UiArt.Heart(c, 0, 0.03f, 0.32f, UiArt.Ruby); })]);
        Write(ctx, "warp", "none", [S("Swirl", 10, true, 2, 2, 4, (c, i) => Warp(c, i))]);
        Write(ctx, "spikes", "none", [S("Stand", 1, true, 1, 0.75f, 1, (c, _) => Spikes(c))]);
        Write(ctx, "breakable", "none", [S("Stand", 1, true, 1, 1, 1, (c, _) => Breakable(c))]);
    }

    /// <summary>
    /// Takes ownership of the frames: they are disposed once the atlas is written, so a caller must
    /// not use the states afterwards.
    /// </summary>
    static void Write(BuildContext ctx, string name, string facing, List<AnimState> states)
    {
        Atlas.Write(ctx, "sprite", name, states, Ppu, facing, (0.5, 0.5));
        foreach (var s in states) foreach (var f in s.Frames) f.Dispose();
    }

    static void Arrow(SKCanvas c)
    {
        Limb(c, new SKPoint(-0.4f, 0), new SKPoint(0.25f, 0), 0.06f, Hex("#6fb04a"));
        // Drawn after the shaft, whose end at 0.25 it hides by starting at 0.2.
        using (var head = Poly(0.2f, -0.1f, 0.45f, 0, 0.2f, 0.1f)) Shape(c, head, Hex("#e0487a"), false);
        foreach (var s in new[] { -1f, 1f })
            using (var leaf = Poly(-0.42f, 0, -0.3f, s * 0.16f, -0.2f, 0)) Shape(c, leaf, Hex("#4f9a3a"), false);
    }

    static void Icicle(SKCanvas c)
    {
        using var p = Poly(-0.28f, -0.8f, 0.28f, -0.8f, 0.12f, 0.2f, 0f, 0.82f, -0.12f, 0.2f);
        Shape(c, p, Hex("#bdf2ff"), true, 0.06f);
        using var shine = Stroke(SKColors.White.WithAlpha(220), 0.05f);
        c.DrawLine(-0.12f, -0.7f, -0.04f, 0.3f, shine);
    }

    static void IceBlock(SKCanvas c)
    {
        using var p = Poly(-0.7f, -0.55f, -0.45f, -0.78f, 0.6f, -0.72f, 0.78f, -0.45f, 0.72f, 0.7f, -0.66f, 0.75f);
        Shape(c, p, Hex("#9fe6ff"), true, 0.12f);
        Gloss(c, p, -0.3f, -0.4f, 0.3f, 0.15f, SKColors.White, 170);
        using var facet = Stroke(SKColors.White.WithAlpha(160), 0.04f);
        c.DrawLine(-0.45f, -0.78f, -0.2f, 0.1f, facet);
        c.DrawLine(-0.2f, 0.1f, 0.72f, 0.3f, facet);
    }

    /// <summary>
    /// The scale stays on the caller's canvas, as nothing is restored here; save the canvas first
    /// if more is to be drawn on it.
    /// </summary>
    public static void Flame(SKCanvas c, int frame, float scale)
    {
        c.Scale(scale);
        // Frames 0 to 3 give about 0, 0.08, 0 and -0.08, so the flame leans right, back, left and
        // loops without a jump.
        var sway = MathF.Sin(frame * 1.6f) * 0.08f;
        foreach (var (col, s) in new[] { (Hex("#e8442e"), 1f), (Hex("#ffa53a"), 0.72f), (Hex("#fff3a8"), 0.42f) })
        {
            // The layers share the foot at y = 0.6 and shrink only in width and height, so the hot
            // core sits low. Odd frames lift the tip by 0.06: the outer one goes from -0.65 to
            // -0.71.
            using var p = Blob(-0.38f * s, 0.6f, -0.3f * s + sway, 0.1f, sway * 2 - 0.05f, -0.65f * s - frame % 2 * 0.06f, 0.3f * s + sway, 0.05f, 0.38f * s, 0.6f);
            using var f = Fill(col);
            // Stroked at double width before the fill, which covers the inner half and leaves one
            // Outline's width outside. Only the largest layer gets it, and it must come first or
            // it would bury the inner ones.
            if (s == 1f) using (var o = Stroke(Line, Outline * 2)) c.DrawPath(p, o);
            c.DrawPath(p, f);
        }
    }

    static void Fireball(SKCanvas c, int frame)
    {
        // The tail is clear at its far end, so the tip's narrowing from frame to frame shows as a
        // flicker and not as a hard edge. The ball is drawn over its blunt front.
        using (var tail = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(-0.7f, 0), new SKPoint(0.2f, 0), [new SKColor(255, 120, 40, 0), new SKColor(255, 150, 50, 220)], SKShaderTileMode.Clamp) })
        using (var t = Poly(-0.72f, -0.05f + frame * 0.03f, 0.1f, -0.3f, 0.1f, 0.3f, -0.72f, 0.05f - frame * 0.03f)) c.DrawPath(t, tail);
        Ellipse(c, 0.2f, 0, 0.3f, 0.28f, Hex("#ff7a2e"));
        Ellipse(c, 0.26f, -0.03f, 0.18f, 0.16f, Hex("#ffe38a"), false);
    }

    /// <summary>
    /// The generator is created anew from the seed on each call, so equal arguments give the same
    /// rock. Outline, cracks and moss all scale with r, which keeps small and large rocks alike.
    /// </summary>
    public static void Rock(SKCanvas c, float r, SKColor color, uint seed)
    {
        var rng = new Sound.Rng(seed);
        var pts = new List<float>();
        for (var k = 0; k < 9; k++)
        {
            var a = k * MathF.PI * 2 / 9;
            // Nine points 40 degrees apart each get their own radius: for r = 0.5, a draw of 0
            // gives 0.425 and a draw of 1 gives 0.5.
            var rr = r * (0.85f + 0.15f * (float)rng.NextUnit());
            pts.Add(MathF.Cos(a) * rr);
            pts.Add(MathF.Sin(a) * rr);
        }
        using var p = Blob([.. pts]);
        Shape(c, p, color, true, r * 0.25f);
        using var crack = Stroke(Shade(color), r * 0.06f);
        c.DrawLine(-r * 0.3f, -r * 0.2f, r * 0.1f, r * 0.2f, crack);
        c.DrawLine(r * 0.1f, r * 0.2f, r * 0.4f, r * 0.1f, crack);
        using var moss = Fill(Hex("#6faa4a").WithAlpha(200));
        c.DrawOval(-r * 0.3f, -r * 0.62f, r * 0.3f, r * 0.12f, moss);
    }

    static void DangerLine(SKCanvas c, float w, float h, int frame)
    {
        // The other alphas derive from this one: the edge gets 210 or 150, the hatch 75 or 45.
        // Above 195 the edge's sum would overflow its byte.
        var a = (byte)(frame == 0 ? 150 : 90);
        using var f = Fill(new SKColor(255, 50, 70, a));
        c.DrawRect(-w / 2, -h / 2, w, h, f);
        using var edge = Stroke(new SKColor(255, 210, 120, (byte)(a + 60)), 0.05f);
        // Inset by 0.03, just over half the 0.05 stroke, so the cell's border does not shave the
        // line.
        c.DrawRect(-w / 2 + 0.03f, -h / 2 + 0.03f, w - 0.06f, h - 0.06f, edge);
        using var hatch = Stroke(new SKColor(255, 255, 255, (byte)(a / 2)), 0.08f);
        c.Save();
        c.ClipRect(SKRect.Create(-w / 2, -h / 2, w, h));
        // Starts h left of the band so the slanted lines also fill its left end; the clip cuts the
        // overrun. The 4 x 0.5 line gets 45-degree hatching, while the 1 x 8 lane leans only 1
        // unit over its height.
        for (var x = -w / 2 - h; x < w / 2 + h; x += 0.5f) c.DrawLine(x, h / 2, x + Math.Min(h, 1), -h / 2, hatch);
        c.Restore();
    }

    static void SpeedBar(SKCanvas c)
    {
        using var p = new SKPath();
        p.AddRoundRect(SKRect.Create(-1.4f, -0.22f, 2.8f, 0.44f), 0.2f, 0.2f);
        Shape(c, p, Hex("#e9b74f"), true, 0.08f);
        using var arrows = Stroke(Line, 0.06f);
        // Each pair of strokes meets at the bottom, giving three chevrons that point down, 0.7
        // apart.
        for (var k = -1; k <= 1; k++) { c.DrawLine(k * 0.7f - 0.12f, -0.08f, k * 0.7f, 0.08f, arrows); c.DrawLine(k * 0.7f + 0.12f, -0.08f, k * 0.7f, 0.08f, arrows); }
    }

    static void Door(SKCanvas c)
    {
        using var p = new SKPath();
        p.AddRoundRect(SKRect.Create(-0.55f, -1.45f, 1.1f, 2.9f), 0.1f, 0.1f);
        Shape(c, p, Hex("#8a5a3a"), true, 0.1f);
        using var plank = Stroke(Shade(Hex("#8a5a3a")), 0.04f);
        // Three seams split the 1.1 width into four planks of 0.275; the metal bands come later
        // and cross over them.
        for (var k = 1; k < 4; k++) c.DrawLine(-0.55f + k * 0.275f, -1.4f, -0.55f + k * 0.275f, 1.4f, plank);
        foreach (var y in new[] { -0.9f, 0.9f }) Limb(c, new SKPoint(-0.5f, y), new SKPoint(0.5f, y), 0.12f, Hex("#7a7f95"));
        UiArt.Gem(c, 0, 0, 0.14f, UiArt.Ruby);
    }

    static void Gear(SKCanvas c, float r)
    {
        using var g = new SKPath();
        const int teeth = 12;
        for (var i = 0; i < teeth * 4; i++)
        {
            var a = i * MathF.PI * 2 / (teeth * 4);
            // Four points make one tooth: two on the rim, two in the gap at 0.84 r. The 48 points
            // lie 7.5 degrees apart, so a tooth repeats every 30 degrees.
            var rr = (i % 4) is 0 or 1 ? r : r * 0.84f;
            var pt = new SKPoint(MathF.Cos(a) * rr, MathF.Sin(a) * rr);
            if (i == 0) g.MoveTo(pt); else g.LineTo(pt);
        }
        g.Close();
        Shape(c, g, Hex("#b88a4a"), true, 0.15f);
        Ellipse(c, 0, 0, r * 0.55f, r * 0.55f, Hex("#9a7040"));
        using var spoke = Stroke(Shade(Hex("#b88a4a")), 0.12f);
        // Each line runs through the centre to both sides, so three make six spokes. They end at
        // 0.5 r, inside the 0.55 r disc, and the pin drawn last covers their crossing.
        for (var k = 0; k < 3; k++) c.DrawLine(At(SKPoint.Empty, k * 60, -r * 0.5f), At(SKPoint.Empty, k * 60, r * 0.5f), spoke);
        Ellipse(c, 0, 0, r * 0.14f, r * 0.14f, Hex("#5a4a3a"));
    }

    /// <summary>A blocking post 0.6 × 2.4 in the gear's brass, on a hinge pin at its foot (where it swings flat).</summary>
    static void GearPost(SKCanvas c)
    {
        using var p = new SKPath();
        p.AddRoundRect(SKRect.Create(-0.27f, -1.17f, 0.54f, 2.34f), 0.12f, 0.12f);
        Shape(c, p, Hex("#7a7f95"), true, 0.08f);
        using var groove = Stroke(Shade(Hex("#7a7f95")), 0.05f);
        c.DrawLine(0.08f, -1.0f, 0.08f, 0.85f, groove);
        // Only these bands have the gear's main colour; the body is the grey of the door's bands.
        foreach (var y in new[] { -0.45f, 0.35f }) Limb(c, new SKPoint(-0.24f, y), new SKPoint(0.24f, y), 0.1f, Hex("#b88a4a"));
        using var cap = Poly(-0.2f, -1.0f, 0f, -1.14f, 0.2f, -1.0f);
        Shape(c, cap, Hex("#e9b74f"), false);
        Ellipse(c, 0, 0.92f, 0.2f, 0.2f, Hex("#9a7040"));
        Ellipse(c, 0, 0.92f, 0.07f, 0.07f, Hex("#5a4a3a"));
    }

    static void MoveFloor(SKCanvas c)
    {
        using var p = new SKPath();
        p.AddRoundRect(SKRect.Create(-1.45f, -0.25f, 2.9f, 0.5f), 0.12f, 0.12f);
        Shape(c, p, Hex("#7a86b8"), true, 0.1f);
        using var top = Fill(Hex("#e9b74f"));
        // The strip's corners are inset just enough to stay inside the slab's rounded ones.
        c.DrawRect(-1.4f, -0.22f, 2.8f, 0.1f, top);
        foreach (var x in new[] { -1f, 0f, 1f }) UiArt.Gem(c, x, 0.06f, 0.1f, Hex("#9fe6ff"));
    }

    static void MagicBall(SKCanvas c, int frame)
    {
        // Fades to nothing at 0.48, short of the cell's half width of 0.5, so the glow has no cut
        // edge.
        using (var aura = new SKPaint { IsAntialias = true, Shader = Radial(0, 0, 0.48f, new SKColor(190, 140, 255, 160), new SKColor(190, 140, 255, 0)) }) c.DrawCircle(0, 0, 0.48f, aura);
        using var ball = new SKPath();
        ball.AddCircle(0, 0, 0.3f);
        Shape(c, ball, Hex("#9a6aff"), true, 0.1f);
        Gloss(c, ball, -0.1f, -0.12f, 0.1f, 0.07f, SKColors.White, 220);
        using var star = Fill(SKColors.White.WithAlpha(200));
        UiArt.Sparkle(c, frame == 0 ? 0.1f : -0.05f, frame == 0 ? 0.08f : 0.12f, 0.05f, star);
    }

    static void Warp(SKCanvas c, int frame)
    {
        using (var glow = new SKPaint { IsAntialias = true, Shader = Radial(0, 0, 0.95f, new SKColor(255, 250, 220, 200), new SKColor(120, 200, 255, 120), new SKColor(120, 200, 255, 0)) }) c.DrawCircle(0, 0, 0.95f, glow);
        // Set after the glow, which is round and needs no turning; the arms alone show the
        // 22.5-degree steps.
        c.RotateDegrees(frame * 22.5f);
        for (var k = 0; k < 3; k++)
        {
            using var arm = Stroke(k == 0 ? SKColors.White : Hex("#9fe6ff"), 0.08f - k * 0.015f);
            using var path = new SKPath();
            for (var t = 0; t <= 20; t++)
            {
                // Each arm winds outwards through 4 radians, about 229 degrees, while its radius
                // grows from 0.1 to 0.8; the arms start a third of a turn apart.
                var a = k * MathF.PI * 2 / 3 + t * 0.2f;
                var rr = 0.1f + t * 0.035f;
                var pt = new SKPoint(MathF.Cos(a) * rr, MathF.Sin(a) * rr);
                if (t == 0) path.MoveTo(pt); else path.LineTo(pt);
            }
            c.DrawPath(path, arm);
        }
    }

    static void Spikes(SKCanvas c)
    {
        using var baseP = new SKPath();
        baseP.AddRect(SKRect.Create(-0.5f, 0.2f, 1f, 0.15f));
        Shape(c, baseP, Hex("#5a5a70"), false);
        for (var k = 0; k < 4; k++)
        {
            // Centres run from -0.375 to 0.375 in steps of 0.25. At 0.24 wide the spikes leave
            // 0.01 between them, and their feet at 0.22 overlap the base's top at 0.2, so no gap
            // shows.
            var x = -0.375f + k * 0.25f;
            using var s = Poly(x - 0.12f, 0.22f, x, -0.32f, x + 0.12f, 0.22f);
            Shape(c, s, Hex("#d9dfe8"), true, 0.04f);
        }
    }

    static void Breakable(SKCanvas c)
    {
        using var p = new SKPath();
        p.AddRoundRect(SKRect.Create(-0.46f, -0.46f, 0.92f, 0.92f), 0.08f, 0.08f);
        Shape(c, p, Hex("#c98a5a"), true, 0.1f);
        // The three cracks meet at (-0.05, -0.05) and reach the block's top and bottom edges, so
        // it looks split through.
        using var crack = Stroke(Line, 0.04f);
        c.DrawLine(-0.3f, -0.46f, -0.05f, -0.05f, crack);
        c.DrawLine(-0.05f, -0.05f, 0.25f, 0.1f, crack);
        c.DrawLine(-0.05f, -0.05f, -0.15f, 0.46f, crack);
        using var brick = Stroke(Shade(Hex("#c98a5a")), 0.03f);
        c.DrawLine(-0.46f, 0.15f, 0.46f, 0.15f, brick);
    }
}
