/*
 * Draws flipbook effects and particle pictures in code for the content build. Build fills a table
 * of states through E, which renders each frame by calling a lambda with a progress value t; the
 * lambdas combine shape methods such as Ring, Burst and Star. Finished states go to Atlas.Write
 * and the manifest, their frames are disposed, and Particles then draws its pictures with some of
 * the same shape methods. Scattered shapes restart their random numbers from a fixed seed on each
 * call, which keeps a particle on one path across frames. Coordinates are world units, y growing
 * downward.
 */
using ContentBuild.Build;
using ContentBuild.Sound;
using SkiaSharp;
using static ContentBuild.Art.Ink;

namespace ContentBuild.Art;

/// <summary>
/// Flipbook effects, one atlas state per effect name the game plays (played once unless marked looping).
/// Built from a few kinds: rings, particle bursts, slashes, flames, light pillars and spell circles.
/// </summary>
public static class Effects
{
    public const int Ppu = 48;
    static readonly SKColor Gold = Hex("#ffd86a"), White = SKColors.White, Dust = Hex("#e9dcc8"), Red = Hex("#ff4a5a"), Ice = Hex("#9fe6ff"), Violet = Hex("#b48aff");

    /// <summary>
    /// ToList runs the drawing at once, before the state is built. The progress t is i / count, so
    /// it starts at 0 and stops short of 1: five frames get 0, 0.2, 0.4, 0.6 and 0.8. A fade
    /// written as 1 - t is therefore still faintly visible in the last frame.
    /// </summary>
    static AnimState E(string name, float size, int count, double fps, Action<SKCanvas, float, int> draw, bool loop = false) =>
        new(name, Enumerable.Range(0, count).Select(i => Cell(size, size, Ppu, c => draw(c, i / (float)count, i))).ToList(), fps, loop);

    public static void Build(BuildContext ctx)
    {
        // Calls inside one lambda paint in order, later shapes over earlier ones. The seed strings
        // decide the scatter patterns, so changing one reshuffles that effect. Magic_01 hands
        // Burst 1 - t, which runs it backwards: the particles close in and brighten while the ring
        // shrinks from 0.55 to 0.23.
        var states = new List<AnimState>
        {
            E("Magic", 2, 6, 14, (c, t, _) => Ring(c, 0.2f + t * 0.7f, 0.08f * (1 - t) + 0.02f, Gold, 1 - t * 0.8f, flat: true)),
            E("Magic2", 2, 6, 12, (c, t, i) => Burst(c, "Magic2", 10, t, 0.2f, 0.8f, 0.06f, Gold, rise: 0.6f, sparkle: true)),
            E("Jump", 2, 5, 16, (c, t, _) => { Ring(c, 0.2f + t * 0.6f, 0.1f * (1 - t) + 0.02f, White, 1 - t, flat: true); Burst(c, "Jump", 8, t, 0.1f, 0.7f, 0.1f, Dust, rise: -0.3f); }),
            E("Ground", 2, 5, 14, (c, t, _) => Puffs(c, "Ground", 6, t, 0.8f, Dust, sideways: true)),
            E("Hit", 2, 4, 18, (c, t, _) => Star(c, 0.25f + t * 0.5f, White, Gold, 1 - t * 0.7f)),
            E("Dead", 2, 6, 14, (c, t, _) => { Puffs(c, "Dead", 8, t, 0.8f, Hex("#d8c8ff"), sideways: false); Burst(c, "DeadStars", 6, t, 0.2f, 0.9f, 0.07f, Gold, sparkle: true); }),
            E("Damage", 2, 4, 16, (c, t, _) => { Star(c, 0.3f + t * 0.4f, White, Red, 1 - t * 0.6f); Burst(c, "Damage", 8, t, 0.1f, 0.8f, 0.06f, Red); }),
            E("Breath", 1, 5, 10, (c, t, _) => Puffs(c, "Breath", 3, t, 0.35f, White.WithAlpha(200), sideways: false, drift: -0.25f)),
            E("BossDead", 5, 8, 12, (c, t, _) => { Puffs(c, "BossDead", 14, t, 2.1f, Hex("#ffb36b"), sideways: false); Star(c, 0.6f + t * 1.4f, White, Gold, 1 - t); }),
            E("Boss5Dead", 5, 8, 10, (c, t, _) => { Pillar(c, 0.4f + t * 1.2f, 2.4f, Gold, 1 - t * 0.6f); Ring(c, 0.5f + t * 1.8f, 0.15f, White, 1 - t, flat: false); Burst(c, "Boss5Dead", 16, t, 0.4f, 2.2f, 0.1f, Gold, sparkle: true); }),
            E("Magic_01", 2, 5, 12, (c, t, _) => { Ring(c, 0.55f - t * 0.4f, 0.06f, Violet, 0.5f + t * 0.5f, flat: false); Burst(c, "Magic_01", 8, 1 - t, 0.1f, 0.7f, 0.06f, Violet, sparkle: true); }),
            E("move01", 2, 5, 16, (c, t, _) => Streaks(c, "move01", 7, t, 90, 0.9f, White)),
            E("move02", 3, 8, 10, (c, t, i) => SpellCircle(c, 1.2f, i * 15, Gold), loop: true),
            E("move03", 3, 5, 16, (c, t, _) => Streaks(c, "move03", 8, t, 0, 1.3f, White)),
            E("move04", 3, 5, 16, (c, t, _) => Streaks(c, "move04", 10, t, 0, 1.4f, Hex("#ffe8b0"))),
            E("foot_smoke1", 2, 5, 14, (c, t, _) => Puffs(c, "foot_smoke1", 5, t, 0.6f, Dust, sideways: true)),
            E("foot_smoke3", 3, 5, 14, (c, t, _) => Puffs(c, "foot_smoke3", 8, t, 1.2f, Dust, sideways: true)),
            E("sword_attack1", 3, 5, 16, (c, t, _) => Slash(c, t, White, Hex("#ffcf8a"), 1.2f)),
            E("sword_attack2", 4, 5, 16, (c, t, _) => Slash(c, t, White, Ice, 1.6f)),
            E("damage01", 2, 5, 16, (c, t, _) => Shards(c, "damage01", 8, t, 0.8f, White, Gold)),
            E("bossbreak", 5, 8, 12, (c, t, _) => { Star(c, 0.5f + t * 1.5f, White, Red, 1 - t); Shards(c, "bossbreak", 16, t, 2.2f, Hex("#ffe0b0"), Red); }),
            E("leaves01", 4, 8, 12, (c, t, _) => Leaves(c, t)),
            E("fire01", 2, 6, 14, (c, t, i) => { c.Translate(0, 0.2f); Props.Flame(c, i, 0.9f * (1 - t * 0.7f)); }),
            E("holy_attack", 5, 8, 12, (c, t, _) => { Pillar(c, 0.3f + MathF.Sin(t * MathF.PI) * 0.9f, 2.5f, White, 1 - t * 0.5f); Burst(c, "holy_attack", 12, t, 0.3f, 1.6f, 0.08f, Gold, rise: 1.2f, sparkle: true); }),
        };
        Atlas.Write(ctx, "effect", "effects", states, Ppu, "none", (0.5, 0.5));
        // Disposing has to wait until Atlas.Write has been given the frames. The manifest path is
        // spelled out by hand and does not follow the name passed to Write.
        foreach (var s in states) { ctx.Manifest.Add("effect-state", s.Name, "art/atlas/effects.json"); foreach (var f in s.Frames) f.Dispose(); }
        Particles(ctx);
    }

    /// <summary>Single pictures for particle emitters (their "texture"), white or coloured, centred, 1 x 1 or 2 x 2 units.</summary>
    static void Particles(BuildContext ctx)
    {
        using var set = new ImageSet(ctx, "particle", "art/particles");
        void P(string name, float size, Action<SKCanvas> draw) => set.Add(name, Cell(size, size, 64, draw));
        P("puff", 1, c => { using var p = new SKPaint { IsAntialias = true, Shader = Radial(0, 0, 0.5f, SKColors.White, SKColors.White.WithAlpha(140), SKColors.White.WithAlpha(0)) }; c.DrawCircle(0, 0, 0.5f, p); });
        P("sparkle", 1, c => { Star(c, 0.4f, White, White, 1); });
        P("star", 1, c => { using var p = Fill(White); UiArt.Sparkle(c, 0, 0, 0.22f, p); });
        P("ring", 1, c => Ring(c, 0.4f, 0.06f, White, 1, flat: false));
        P("spell_circle", 2, c => SpellCircle(c, 0.9f, 0, White));
        P("slash", 2, c => Slash(c, 0.35f, White, White.WithAlpha(160), 0.8f));
        P("leaf", 1, c => { using var leaf = Blob(-0.4f, 0, 0, -0.17f, 0.4f, 0, 0, 0.17f); Shape(c, leaf, Hex("#5fb84a"), true, 0.05f); using var vein = Stroke(Shade(Hex("#5fb84a")), 0.03f); c.DrawLine(-0.35f, 0, 0.35f, 0, vein); });
        P("petal", 1, c => { using var petal = Blob(-0.35f, 0, 0, -0.2f, 0.35f, 0, 0, 0.12f); Shape(c, petal, Hex("#e0487a"), true, 0.05f); });
        P("shard", 1, c => { using var shard = Poly(-0.18f, 0, 0, -0.42f, 0.18f, 0, 0, 0.2f); Shape(c, shard, Ice, true, 0.05f); });
        P("rock_chip", 1, c => Props.Rock(c, 0.3f, Hex("#9a8270"), 9));
        P("flame", 1, c => { c.Scale(0.7f); Props.Flame(c, 0, 1); });
        P("feather", 1, c => { using var f = Blob(-0.42f, 0.05f, 0, -0.12f, 0.42f, -0.02f, 0, 0.1f); Shape(c, f, Hex("#3f8f9a"), true, 0.05f); });
    }

    /// <summary>
    /// Turns an opacity of 0 to 1 into a byte, dropping the fraction: 0.5 gives 127. The clamp
    /// keeps values outside that range from reaching the cast.
    /// </summary>
    static byte A(float alpha) => (byte)Math.Clamp(alpha * 255, 0, 255);

    /// <summary>
    /// Strokes the circle twice, first a glow three times as wide at 40 percent of the opacity,
    /// then the sharp line over it. A flat ring has circle and stroke alike squashed to 0.4 in y;
    /// Restore keeps that squash from shapes drawn next.
    /// </summary>
    static void Ring(SKCanvas c, float r, float width, SKColor color, float alpha, bool flat)
    {
        c.Save();
        if (flat) c.Scale(1, 0.4f);
        using (var glow = Stroke(color.WithAlpha(A(alpha * 0.4f)), width * 3)) c.DrawCircle(0, 0, r, glow);
        using (var p = Stroke(color.WithAlpha(A(alpha)), width)) c.DrawCircle(0, 0, r, p);
        c.Restore();
    }

    /// <summary>Particles flying out from the centre along seeded directions.</summary>
    static void Burst(SKCanvas c, string seed, int count, float t, float from, float to, float size, SKColor color, float rise = 0, bool sparkle = false)
    {
        // The same seed gives the same numbers in every frame, so particle k keeps its angle and
        // reach while t alone moves it. Each particle takes two numbers in a fixed order; adding
        // or swapping a draw changes the particles after it.
        var rng = new Rng(Rng.Hash(seed));
        for (var k = 0; k < count; k++)
        {
            var a = (float)(k * Math.PI * 2 / count + rng.NextSigned() * 0.4);
            var d = from + (to - from) * t * (0.7f + 0.3f * (float)rng.NextUnit());
            var x = MathF.Cos(a) * d;
            // A positive rise lifts the particles as t grows, since y points down; Jump passes
            // -0.3 to make its dust sink.
            var y = MathF.Sin(a) * d * 0.8f - rise * t;
            var s = size * (1 - t * 0.6f);
            using var p = Fill(color.WithAlpha(A(1 - t * 0.85f)));
            if (sparkle) UiArt.Sparkle(c, x, y, s, p);
            else c.DrawCircle(x, y, s, p);
        }
    }

    /// <summary>
    /// Draws soft balls in one of two layouts: sideways ones alternate left and right, starting 0.3
    /// below the centre, and the others open out over a full circle. The radius grows with t from
    /// 0.22 toward 0.52 of the spread, before a random factor, while the opacity fades.
    /// </summary>
    static void Puffs(SKCanvas c, string seed, int count, float t, float spread, SKColor color, bool sideways, float drift = 0)
    {
        var rng = new Rng(Rng.Hash(seed));
        for (var k = 0; k < count; k++)
        {
            var dir = sideways ? (k % 2 == 0 ? -1f : 1f) : MathF.Cos(k * MathF.PI * 2 / count);
            // Only the sideways branch takes a random number here, so switching the flag also
            // changes the x and r that the same seed produces.
            var up = sideways ? -(float)rng.NextUnit() * 0.2f : MathF.Sin(k * MathF.PI * 2 / count);
            var x = dir * spread * (0.3f + 0.7f * t) * (0.6f + 0.4f * (float)rng.NextUnit()) + drift * t;
            var y = up * spread * 0.6f * t + (sideways ? 0.3f : 0) - (sideways ? 0.15f * t : 0);
            var r = spread * (0.22f + 0.3f * t) * (0.7f + 0.3f * (float)rng.NextUnit());
            using var p = new SKPaint { IsAntialias = true, Shader = Radial(x - r * 0.3f, y - r * 0.3f, r * 1.3f, color.WithAlpha(A(1 - t)), color.WithAlpha(A((1 - t) * 0.6f))) };
            c.DrawCircle(x, y, r, p);
        }
    }

    /// <summary>
    /// A glow of radius 1.3 r in the rim colour fades to nothing behind a sparkle of size 0.5 r.
    /// The flipbooks grow r with t: Hit goes from 0.25 to 0.625 over its four frames.
    /// </summary>
    static void Star(SKCanvas c, float r, SKColor core, SKColor rim, float alpha)
    {
        using (var glow = new SKPaint { IsAntialias = true, Shader = Radial(0, 0, r * 1.3f, rim.WithAlpha(A(alpha * 0.7f)), rim.WithAlpha(0)) }) c.DrawCircle(0, 0, r * 1.3f, glow);
        using (var p = Fill(core.WithAlpha(A(alpha)))) UiArt.Sparkle(c, 0, 0, r * 0.5f, p);
    }

    /// <summary>
    /// Draws parallel lines, brightest at x and clear at x + len, that slide toward -x as t grows.
    /// An angle of 90 turns that motion upward, as in move01. The rotation stays on the canvas, so
    /// shapes drawn after this call turn with it.
    /// </summary>
    static void Streaks(SKCanvas c, string seed, int count, float t, float angle, float length, SKColor color)
    {
        var rng = new Rng(Rng.Hash(seed));
        c.RotateDegrees(angle);
        for (var k = 0; k < count; k++)
        {
            var y = (float)rng.NextSigned() * length * 0.35f;
            var x = (float)rng.NextSigned() * length * 0.3f - length * 0.5f * t;
            var len = length * (0.4f + 0.4f * (float)rng.NextUnit()) * (1 - t * 0.5f);
            using var p = new SKPaint
            {
                IsAntialias = true, StrokeCap = SKStrokeCap.Round, Style = SKPaintStyle.Stroke, StrokeWidth = 0.06f,
                Shader = SKShader.CreateLinearGradient(new SKPoint(x, y), new SKPoint(x + len, y), [color.WithAlpha(A(1 - t)), color.WithAlpha(0)], SKShaderTileMode.Clamp),
            };
            c.DrawLine(x, y, x + len, y, p);
        }
    }

    static void SpellCircle(SKCanvas c, float r, float rotation, SKColor color)
    {
        using (var glow = new SKPaint { IsAntialias = true, Shader = Radial(0, 0, r * 1.1f, color.WithAlpha(90), color.WithAlpha(0)) }) c.DrawCircle(0, 0, r * 1.1f, glow);
        using var line = Stroke(color.WithAlpha(230), 0.05f);
        c.DrawCircle(0, 0, r, line);
        c.DrawCircle(0, 0, r * 0.78f, line);
        c.Save();
        c.RotateDegrees(rotation);
        // Each triangle has its corners 120 degrees apart on the inner ring, and the second is
        // offset by 60, which forms a six-pointed star. The star repeats every 60 degrees, so
        // move02, with eight steps of 15, is back at its starting shape at 120 and loops without a
        // jump.
        for (var k = 0; k < 2; k++)
        {
            using var tri = new SKPath();
            for (var v = 0; v < 3; v++)
            {
                var a = (v * 120 + k * 60) * MathF.PI / 180;
                var pt = new SKPoint(MathF.Cos(a) * r * 0.78f, MathF.Sin(a) * r * 0.78f);
                if (v == 0) tri.MoveTo(pt); else tri.LineTo(pt);
            }
            tri.Close();
            c.DrawPath(tri, line);
        }
        using var rune = Fill(color.WithAlpha(230));
        for (var k = 0; k < 12; k++)
        {
            var a = k * MathF.PI / 6;
            c.DrawRect(MathF.Cos(a) * r * 0.89f - 0.03f, MathF.Sin(a) * r * 0.89f - 0.03f, 0.06f, 0.06f, rune);
        }
        c.Restore();
    }

    static void Slash(SKCanvas c, float t, SKColor core, SKColor rim, float r)
    {
        // The arc opens from 40 to 180 degrees and is full at t = 0.625, where Min stops it. The
        // start angle keeps moving with t, so the stroke still travels once it is open.
        var sweep = 40 + 140 * MathF.Min(1, t * 1.6f);
        var start = -150 + 40 * t;
        using var rimPaint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round, StrokeWidth = 0.22f * (1 - t * 0.7f), Color = rim.WithAlpha(A(1 - t * 0.8f)) };
        using var corePaint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round, StrokeWidth = 0.08f * (1 - t * 0.7f), Color = core.WithAlpha(A(1 - t * 0.6f)) };
        var rect = SKRect.Create(-r, -r, 2 * r, 2 * r);
        c.DrawArc(rect, start, sweep, false, rimPaint);
        // The core starts 20 percent into the sweep and covers 75 percent, ending at 95, so the
        // rim colour shows beyond it at both ends.
        c.DrawArc(rect, start + sweep * 0.2f, sweep * 0.75f, false, corePaint);
    }

    static void Shards(SKCanvas c, string seed, int count, float t, float spread, SKColor a, SKColor b)
    {
        var rng = new Rng(Rng.Hash(seed));
        for (var k = 0; k < count; k++)
        {
            var ang = (float)(k * Math.PI * 2 / count + rng.NextSigned() * 0.3);
            var d = spread * t * (0.6f + 0.4f * (float)rng.NextUnit());
            var x = MathF.Cos(ang) * d;
            // The t squared term adds a fall that speeds up: for damage01, with a spread of 0.8,
            // it is about 0.04 at t = 0.4 and 0.15 at t = 0.8.
            var y = MathF.Sin(ang) * d + t * t * spread * 0.3f;
            var s = spread * 0.09f * (1 - t * 0.5f);
            c.Save();
            c.Translate(x, y);
            c.RotateDegrees(k * 47 + t * 200);
            using var shard = Poly(-s, 0, 0, -s * 1.8f, s, 0, 0, s * 0.8f);
            using var f = Fill((k % 2 == 0 ? a : b).WithAlpha(A(1 - t * 0.8f)));
            c.DrawPath(shard, f);
            c.Restore();
        }
    }

    /// <summary>
    /// The five colours are spaced evenly across the width: clear, coloured, white, coloured,
    /// clear. The sides melt away, while the rectangle cuts top and bottom straight; a half height
    /// of 2.5 reaches the edges of holy_attack's 5-unit cell.
    /// </summary>
    static void Pillar(SKCanvas c, float halfWidth, float halfHeight, SKColor color, float alpha)
    {
        using var p = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(-halfWidth, 0), new SKPoint(halfWidth, 0),
                [color.WithAlpha(0), color.WithAlpha(A(alpha)), SKColors.White.WithAlpha(A(alpha)), color.WithAlpha(A(alpha)), color.WithAlpha(0)], SKShaderTileMode.Clamp),
        };
        c.DrawRect(-halfWidth, -halfHeight, halfWidth * 2, halfHeight * 2, p);
    }

    /// <summary>
    /// Moves like Shards, but with its own seed and count and with y squashed to 70 percent.
    /// Translating before rotating makes each leaf spin in place.
    /// </summary>
    static void Leaves(SKCanvas c, float t)
    {
        var rng = new Rng(Rng.Hash("leaves01"));
        for (var k = 0; k < 14; k++)
        {
            var ang = (float)(k * Math.PI * 2 / 14 + rng.NextSigned() * 0.3);
            var d = 1.7f * t * (0.5f + 0.5f * (float)rng.NextUnit());
            c.Save();
            c.Translate(MathF.Cos(ang) * d, MathF.Sin(ang) * d * 0.7f + t * t * 0.6f);
            c.RotateDegrees(k * 61 + t * 300);
            using var leaf = Blob(-0.16f, 0, 0, -0.07f, 0.16f, 0, 0, 0.07f);
            using var f = Fill((k % 3 == 0 ? Hex("#8fd14f") : Hex("#4faa4a")).WithAlpha(A(1 - t * 0.7f)));
            c.DrawPath(leaf, f);
            c.Restore();
        }
    }
}
