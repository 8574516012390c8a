/*
 * Paints the animation frames of the four bosses, and of the plant's separate arm, with vector
 * shapes and hands them to the atlas writer. Build lists the states; S runs a painter once per
 * frame on a fresh cell and rings the result. The painters work in art units with the origin at
 * the cell's centre and y pointing down, so a negative y is up, and they layer shapes from back to
 * front. Boss1, Boss3 and Boss4 leave their transforms on the canvas, so give them one of their
 * own. Write packs the finished frames and then disposes them, so whatever is measured from a
 * frame must be measured before it.
 */
using ContentBuild.Build;
using SkiaSharp;
using static ContentBuild.Art.Ink;

namespace ContentBuild.Art;

/// <summary>The four bosses (facing left): a spiked roller, a four-armed plant, an ice swordsman and the floating sovereign.</summary>
public static class Bosses
{
    /// <summary>Sharp in a 2048-pixel-tall window (about 85 screen pixels per unit there), also when drawn <see cref="LargerScale"/> times their art.</summary>
    public const int Ppu = 112;

    /// <summary>The knight and the sovereign read small beside their arenas: drawn this much larger than their art (bodies unchanged).</summary>
    public const double LargerScale = 1.3;

    /// <summary>A state of ringed frames (<see cref="Rim"/>), so the boss stands out from its arena.</summary>
    static AnimState S(string name, double fps, bool loop, float size, int count, Action<SKCanvas, int> draw) =>
        new(name, Enumerable.Range(0, count).Select(i =>
        {
            // The bare drawing is only needed until the rim has been made from it. The ringed
            // bitmap returned below stays alive until Write disposes it, and ToList makes sure
            // that the same bitmaps are drawn once, packed and disposed.
            using var art = Cell(size, size, Ppu, c => draw(c, i));
            return Rim.Around(art, Ppu);
        }).ToList(), fps, loop);

    /// <summary>
    /// The order of the states matters twice: frames are packed and numbered in it, and WriteLarger
    /// takes the first frame of the first state as the pose that stands on the floor. Keep one cell
    /// size within a boss, because its single pivot is a fraction of the frame.
    /// </summary>
    public static void Build(BuildContext ctx)
    {
        // Waiting only swells the back while the legs keep step 0; dashing only moves the legs.
        // For the two states on its back the canvas is turned half round about (0, 0.5) before the
        // painter adds its own lean.
        Write(ctx, "boss1", [
            S("Wait", 4, true, 5, 2, (c, i) => Boss1(c, 0, i * 0.04f, 0, false)),
            S("Dash", 12, true, 5, 4, (c, i) => Boss1(c, -8, 0, i, false)),
            S("Damage", 8, true, 5, 2, (c, i) => { c.RotateDegrees(180, 0, 0.5f); Boss1(c, 0, 0, i, true); }),
            S("Dead", 1, false, 5, 1, (c, _) => { c.RotateDegrees(180, 0, 0.5f); Boss1(c, 0, 0, 0, true); })]);
        // Hide passes a rise of exactly 0, which draws the bud instead of the bloom. Appear then
        // passes 1/3, 2/3 and 1, so its last frame is at the full height that Wait and Attack use.
        Write(ctx, "boss2", [
            S("Hide", 1, true, 5, 1, (c, _) => Boss2(c, 0, 0, 0)),
            S("Appear", 10, false, 5, 3, (c, i) => Boss2(c, (i + 1) / 3f, 0, 0)),
            S("Wait", 4, true, 5, 2, (c, i) => Boss2(c, 1, i * 4 - 2, 0)),
            S("Attack", 8, false, 5, 2, (c, i) => Boss2(c, 1, -8, 0.6f + i * 0.4f)),
            S("Dead", 1, false, 5, 1, (c, _) => Boss2(c, 0.75f, 25, -1))]);
        // The vine is laid end to end in segments: a rim would mark every joint.
        Write(ctx, "boss2_arm", [new("Stand", [Cell(5, 5, Ppu, Boss2Arm)], 1, true)]);
        // A frame roomier than the knight, for his sword at full reach.
        // His body's bottom is 1.7 below the body's centre, which is 0.3 below his picture's object.
        WriteLarger(ctx, "boss3", -2.0, [
            S("Wait", 4, true, 6, 2, (c, i) => Boss3(c, new Knight { Bob = i * 0.03f })),
            S("Slide", 10, true, 6, 2, (c, i) => Boss3(c, new Knight { Lean = -25, Crouch = 0.35f, Sword = 70 + i * 5, Arm = 60 })),
            S("Attack1", 12, false, 6, 3, (c, i) => Boss3(c, new Knight { Lean = -8, Sword = new[] { 200f, -120, -60 }[i], Arm = new[] { 170f, -110, -60 }[i] })),
            S("Attack2", 10, false, 6, 3, (c, i) => Boss3(c, new Knight { Lean = new[] { 10f, -10, -20 }[i], Sword = new[] { 170f, -150, -30 }[i], Arm = new[] { 160f, -150, -40 }[i], Crouch = i * 0.1f })),
            S("Damage", 8, true, 6, 2, (c, i) => Boss3(c, new Knight { Lean = 15 + i * 4, Sword = 120, Arm = 110, Hurt = true })),
            S("Dead", 1, false, 6, 1, (c, _) => Boss3(c, new Knight { Lean = 20, Crouch = 0.6f, Sword = 10, Arm = 20, Hurt = true }))]);
        // Roomy enough for the spread wings.
        WriteLarger(ctx, "boss4", null, [
            S("Idle", 6, true, 7, 3, (c, i) => Boss4(c, false, MathF.Sin(i * 2.1f) * 0.08f, 0, 0)),
            S("Idle2", 6, true, 7, 3, (c, i) => Boss4(c, true, MathF.Sin(i * 2.1f) * 0.08f, 0, 0)),
            S("Fire", 8, true, 7, 2, (c, i) => Boss4(c, false, 0, 1, i)),
            S("Fire2", 8, true, 7, 2, (c, i) => Boss4(c, true, 0, 1, i)),
            S("Attack", 10, true, 7, 2, (c, i) => { c.RotateDegrees(-20); Boss4(c, false, 0, 2, i); }),
            S("Attack2", 10, true, 7, 2, (c, i) => { c.RotateDegrees(-20); Boss4(c, true, 0, 2, i); }),
            S("Damage", 8, true, 7, 2, (c, i) => { c.RotateDegrees(8 + i * 4); Boss4(c, false, 0, 3, i); }),
            S("Death", 4, false, 7, 3, (c, i) => { c.Translate(0, i * 0.3f); Boss4(c, true, 0, 3, i); })]);
    }

    /// <summary>
    /// Without a pivot the frame's centre is used, which suits a picture that is not lined up with
    /// a floor.
    /// </summary>
    static void Write(BuildContext ctx, string name, List<AnimState> states, (double X, double Y)? pivot = null, double drawScale = 1)
    {
        Atlas.Write(ctx, "sprite", name, states, Ppu, "left", pivot ?? (0.5, 0.5), drawScale);
        // This method owns the frames it is given. Atlas.Write has also drawn its contact sheet
        // from them by the time it returns, so they can go now, but the caller must not use the
        // list's bitmaps afterwards.
        foreach (var s in states) foreach (var f in s.Frames) f.Dispose();
    }

    /// <summary>
    /// Writes a boss drawn <see cref="LargerScale"/> times its art: a floating one grows about its centre, a standing
    /// one about a pivot that puts the feet of its first pose on <paramref name="bodyBottom"/> (world units from its
    /// picture's object), the floor its body stands on.
    /// </summary>
    static void WriteLarger(BuildContext ctx, string name, double? bodyBottom, List<AnimState> states)
    {
        var pivotY = 0.5;
        if (bodyBottom is { } bottom)
        {
            // Measured here because Write disposes the frame. LowestSolidRow throws when no pixel
            // is more opaque than its threshold, so the first pose must hold solid ink.
            var first = states[0].Frames[0];
            // Rows are counted from the top but the pivot from the bottom, so this takes the share
            // of the frame below the feet. In a frame 700 pixels high with its lowest solid row at
            // 594, 105 rows lie below it: 105 / 700 = 0.15.
            var feet = (double)(first.Height - 1 - CharacterSprite.LowestSolidRow(first)) / first.Height;
            // Turns the world distance into a fraction of the frame's drawn height. The same 700
            // pixels are 700 / 112 * 1.3 = 8.125 units high, so a bottom of -2.0 gives 0.15 + 2.0
            // / 8.125 = 0.396. The negative bottom thus lifts the pivot above the feet.
            pivotY = feet - bottom / (first.Height / (double)Ppu * LargerScale);
        }
        // The scale passed on must be the one used in the pivot's calculation, or the feet leave
        // the floor.
        Write(ctx, name, states, (0.5, pivotY), LargerScale);
    }

    /// <summary>
    /// Stacks a fading glow, an outline, the coloured iris and a highlight up and to the left. The
    /// radius r is the iris's half-width; the outline shows 0.25 r beyond it both sideways and up
    /// and down, and the glow reaches 2.5 r.
    /// </summary>
    static void GlowEye(SKCanvas c, float x, float y, float r, SKColor color)
    {
        using (var g = new SKPaint { IsAntialias = true, Shader = Radial(x, y, r * 2.5f, color.WithAlpha(160), color.WithAlpha(0)) }) c.DrawCircle(x, y, r * 2.5f, g);
        using (var o = Fill(Line)) c.DrawOval(x, y, r * 1.25f, r, o);
        using (var f = Fill(color)) c.DrawOval(x, y, r, r * 0.75f, f);
        using (var hi = Fill(SKColors.White)) c.DrawCircle(x - r * 0.3f, y - r * 0.25f, r * 0.3f, hi);
    }

    /// <summary>The spiked roller: a teal armoured back with bone spikes and an orange belly.</summary>
    public static void Boss1(SKCanvas c, float lean, float breathe, int step, bool onBack)
    {
        var body = Hex("#3f7480");
        var belly = Hex("#f2a65e");
        // Turns about a point near the feet, so the body tips over the ground instead of sliding
        // off it. A negative lean moves the top to the left, the way the boss faces.
        c.RotateDegrees(lean, 0, 1.4f);
        // The swing of leg k in degrees. Upright, a step is a quarter of the cycle: leg 0 goes 0,
        // 30, 0, -30 over steps 0 to 3, so four dash frames loop without a jump. Legs 0 and 2,
        // like 1 and 3, are half a cycle apart and swing against each other. On its back the legs
        // flail by up to 25 degrees at an uneven rhythm.
        float Leg(int k) => onBack ? MathF.Sin((step + k) * 1.7f) * 25 : MathF.Sin((step * 0.5f + k * 0.5f) * MathF.PI) * 30;
        // The far pair, in the shaded colour, goes down first so that the shell hides the tops of
        // the legs. The near pair is drawn last, over the body.
        foreach (var (x, k) in new[] { (0.9f, 1), (-0.6f, 3) })
            Chain(c, 0.34f, Shade(belly), new SKPoint(x, 1.1f), At(new SKPoint(x, 1.1f), Leg(k), 0.55f));
        var spikes = new List<float>();
        // Ten spikes follow an ellipse from 1.05 pi to 1.86 pi, where the sine is negative and so
        // above the centre: over the back from left to right. They come before the shell, which
        // covers their bases.
        for (var k = 0; k <= 9; k++)
        {
            var a = MathF.PI * (1.05f + k * 0.09f);
            var r = 1.45f + breathe;
            var baseX = MathF.Cos(a) * r;
            var baseY = 0.7f + MathF.Sin(a) * (1.15f + breathe);
            using var spike = Poly(baseX - 0.2f, baseY + 0.1f, MathF.Cos(a) * (r + 0.6f), 0.7f + MathF.Sin(a) * (1.8f + breathe), baseX + 0.2f, baseY + 0.1f);
            Shape(c, spike, Hex("#f4ead0"), true, 0.06f);
        }
        // Only the upper points move with the breathing, so the back rises while the underside
        // stays put. The spikes add the same amount to their radii and rise along with it.
        using (var shell = Blob(-1.6f, 0.9f, -1.2f, -0.25f - breathe, 0f, -0.55f - breathe, 1.25f, -0.3f - breathe, 1.6f, 0.7f, 0.9f, 1.25f, -0.9f, 1.25f))
        {
            Shape(c, shell, body, true, 0.2f);
            Gloss(c, shell, -0.4f, -0.2f, 0.5f, 0.18f, Light(body), 120);
            using var bands = Stroke(Shade(body), 0.07f);
            // The arcs are longer than the shell is wide in places, so they are clipped to it. The
            // clip has to be undone before the belly and head, which reach outside the shell.
            c.Save(); c.ClipPath(shell);
            for (var k = -2; k <= 2; k++) c.DrawArc(SKRect.Create(-1.5f + k * 0.1f, -0.5f, 3f, 3.2f), 200 + k * 10, 20, false, bands);
            c.Restore();
        }
        using (var under = Blob(-1.4f, 0.9f, 0f, 1.05f, 1.4f, 0.85f, 0.8f, 1.35f, -0.8f, 1.35f)) Shape(c, under, belly);
        using (var head = Blob(-2.05f, 0.75f, -1.75f, 0.2f, -1.1f, 0.1f, -0.8f, 0.7f, -1.2f, 1.15f, -1.8f, 1.1f)) Shape(c, head, belly, true, 0.12f);
        using (var snout = Blob(-2.3f, 0.85f, -2.1f, 0.65f, -1.85f, 0.8f, -2.0f, 1.0f)) Shape(c, snout, Hex("#d9825a"));
        using (var tusk = Poly(-1.85f, 1.0f, -2.1f, 1.35f, -1.72f, 1.08f)) Shape(c, tusk, Hex("#fff6e0"), false);
        if (onBack)
            using (var swirl = Stroke(Line, 0.05f)) c.DrawArc(SKRect.Create(-1.6f, 0.35f, 0.25f, 0.25f), 0, 300, false, swirl);
        else
        {
            GlowEye(c, -1.45f, 0.5f, 0.1f, Hex("#ffd23a"));
            using var brow = Stroke(Line, 0.07f);
            c.DrawLine(-1.7f, 0.32f, -1.25f, 0.42f, brow);
        }
        foreach (var (x, k) in new[] { (0.6f, 0), (-0.9f, 2) })
            Chain(c, 0.36f, belly, new SKPoint(x, 1.1f), At(new SKPoint(x, 1.1f), Leg(k), 0.6f));
    }

    /// <summary>The plant: a violet bloom with a toothed mouth on a thick stem. Rise 0..1 grows it from its mound; open &lt; 0 wilts it.</summary>
    public static void Boss2(SKCanvas c, float rise, float sway, float open)
    {
        // Only the sign of a negative opening counts: further down it is raised to 0, so -1 and
        // -0.1 draw the same wilted bloom with its mouth at the smallest size.
        var wilt = open < 0;
        var petal = wilt ? Hex("#8a7a96") : Hex("#8c42d6");
        var stem = wilt ? Hex("#6f7a52") : Hex("#3f9a4a");
        var baseY = 2.1f;
        if (rise > 0)
        {
            // The bloom's centre climbs from the ground line at 2.1 to -0.5 at full rise. Sway is
            // an angle for the bloom and also shifts the stem's top by 0.02 units per degree, so
            // -8 moves it 0.16 to the left.
            var top = new SKPoint(sway * 0.02f, baseY - 2.6f * rise);
            // The outline is a wider line under the coloured one: (0.62 - 0.5) / 2 leaves an edge
            // of 0.06 on either side.
            using (var s = Stroke(Line, 0.62f)) c.DrawLine(0, baseY, top.X, top.Y, s);
            using (var s = Stroke(stem, 0.5f)) c.DrawLine(0, baseY, top.X, top.Y, s);
            c.Save();
            c.Translate(top.X, top.Y);
            c.RotateDegrees(sway + (wilt ? 30 : 0));
            // Scaling after the move to the stem's top makes the bloom grow about its own centre.
            // It starts at half size, so a rise of 1/3 gives 0.67.
            c.Scale(0.5f + 0.5f * rise);
            for (var k = 0; k < 8; k++)
            {
                var a = k * 45f + 22;
                var tip = At(SKPoint.Empty, a, 1.25f + Math.Max(0, open) * 0.15f);
                using var p = Blob(0, 0, At(SKPoint.Empty, a - 22, 0.8f).X, At(SKPoint.Empty, a - 22, 0.8f).Y, tip.X, tip.Y, At(SKPoint.Empty, a + 22, 0.8f).X, At(SKPoint.Empty, a + 22, 0.8f).Y);
                Shape(c, p, k % 2 == 0 ? petal : Shade(petal), true, 0.12f);
            }
            Ellipse(c, 0, 0, 0.72f, 0.68f, wilt ? Hex("#b8a890") : Hex("#ff7aa6"));
            if (wilt)
                using (var x = Stroke(Line, 0.07f)) { c.DrawLine(-0.45f, -0.3f, -0.2f, -0.1f, x); c.DrawLine(-0.2f, -0.3f, -0.45f, -0.1f, x); c.DrawLine(0.05f, -0.3f, 0.3f, -0.1f, x); c.DrawLine(0.3f, -0.3f, 0.05f, -0.1f, x); }
            else
            {
                GlowEye(c, -0.32f, -0.22f, 0.1f, Hex("#ffe14a"));
                GlowEye(c, 0.12f, -0.22f, 0.1f, Hex("#ffe14a"));
            }
            // Half the mouth's height: 0.12 when shut, 0.3 at an opening of 0.6 and 0.42 at 1. The
            // teeth are placed from the same value, so they stay on the upper lip as it moves.
            var mouthH = 0.12f + Math.Max(0, open) * 0.3f;
            using (var m = Fill(Hex("#4a0f2a"))) c.DrawOval(-0.1f, 0.25f, 0.36f, mouthH, m);
            using (var teeth = Fill(SKColors.White))
                for (var k = 0; k < 5; k++)
                {
                    var x = -0.38f + k * 0.14f;
                    using var t = Poly(x, 0.25f - mouthH + 0.02f, x + 0.07f, 0.25f - mouthH + 0.16f, x + 0.14f, 0.25f - mouthH + 0.02f);
                    c.DrawPath(t, teeth);
                }
            c.Restore();
        }
        // Outside the rise test and after the stem, so the leaves cover the stem's foot and also
        // mark the spot while the plant is hidden.
        for (var k = 0; k < 5; k++)
        {
            var x = -1.5f + k * 0.75f;
            using var leaf = Blob(x - 0.5f, baseY + 0.3f, x, baseY - 0.55f - (k % 2) * 0.2f, x + 0.5f, baseY + 0.3f);
            Shape(c, leaf, k % 2 == 0 ? Hex("#4faa4a") : Hex("#3a8a3f"), true, 0.1f);
        }
        // Complements the test for a rise above 0, so a hidden plant shows the bud and a growing
        // one the bloom, never both.
        if (rise == 0)
            using (var bud = Blob(-0.35f, 1.95f, 0f, 1.3f, 0.35f, 1.95f)) Shape(c, bud, petal);
    }

    /// <summary>One of the plant's arms: a thorny vine that strikes downward, ending in a claw.</summary>
    static void Boss2Arm(SKCanvas c)
    {
        using (var s = Stroke(Line, 0.42f)) c.DrawLine(0, -2.4f, 0, 1.7f, s);
        using (var s = Stroke(Hex("#3f9a4a"), 0.3f)) c.DrawLine(0, -2.4f, 0, 1.7f, s);
        // Thorns sit left for even k and right for odd, from -2.2 down to 1.1. Their bases at 0.12
        // lie inside the vine's half-width of 0.15, so no gap shows.
        for (var k = 0; k < 7; k++)
        {
            var y = -2.2f + k * 0.55f;
            var side = k % 2 == 0 ? -1 : 1;
            using var thorn = Poly(side * 0.12f, y, side * 0.4f, y - 0.15f, side * 0.12f, y + 0.15f);
            Shape(c, thorn, Hex("#f4ead0"), false);
        }
        foreach (var a in new[] { -30f, 0f, 30f })
        {
            var tip = At(new SKPoint(0, 1.7f), a, 0.6f);
            using var claw = Poly(-0.12f, 1.65f, tip.X, tip.Y, 0.12f, 1.65f);
            Shape(c, claw, Hex("#c23a5a"));
        }
    }

    /// <summary>
    /// One pose of the swordsman; what a state leaves unset keeps the resting value. Lean, Sword
    /// and Arm are degrees, Bob and Crouch art units. Sword is not relative to Arm, so raising the
    /// arm carries the blade along without turning it. Hurt changes only the colour of the eye.
    /// </summary>
    public sealed record Knight
    {
        public float Lean { get; init; }
        public float Bob { get; init; }
        public float Crouch { get; init; }
        public float Sword { get; init; } = -150;
        public float Arm { get; init; } = -30;
        public bool Hurt { get; init; }
    }

    /// <summary>The ice swordsman: silver-blue armour, an ice-crystal crest and cape, a great blade of ice.</summary>
    public static void Boss3(SKCanvas c, Knight k)
    {
        var armour = Hex("#9fb4dc");
        var dark = Hex("#3b4f86");
        var ice = Hex("#aef0ff");
        // Crouch lowers the whole figure, and the feet below are placed higher by the same amount,
        // so before any lean they stay at 1.85: with 0.35 that is 1.5 + 0.35. Bob has no such
        // correction and moves the feet too.
        c.Translate(0, k.Bob + k.Crouch);
        c.RotateDegrees(k.Lean, 0, 1.2f);
        Chain(c, 0.36f, Shade(armour), new SKPoint(0.25f, 0.6f), new SKPoint(0.55f - k.Crouch * 0.6f, 1.2f), new SKPoint(0.45f, 1.85f - k.Crouch));
        using (var cape = Blob(-0.35f, -0.7f, 0.45f, -0.7f, 1.25f, 0.9f, 0.9f, 1.5f, 0.2f, 1.1f)) Shape(c, cape, Hex("#5fb8e6"), true, 0.15f);
        Chain(c, 0.3f, Shade(armour), new SKPoint(0.4f, -0.5f), new SKPoint(0.6f, 0f), new SKPoint(0.5f, 0.4f));
        using (var torso = Blob(-0.55f, -0.7f, 0.55f, -0.7f, 0.45f, 0.45f, 0f, 0.7f, -0.45f, 0.45f)) { Shape(c, torso, armour, true, 0.15f); Gloss(c, torso, -0.2f, -0.4f, 0.25f, 0.12f, SKColors.White); }
        using (var belt = Stroke(dark, 0.12f)) c.DrawLine(-0.42f, 0.42f, 0.42f, 0.42f, belt);
        UiArt.Gem(c, 0, 0.42f, 0.1f, ice);
        using (var skirt = Poly(-0.5f, 0.45f, 0.5f, 0.45f, 0.7f, 0.95f, -0.7f, 0.95f)) Shape(c, skirt, dark);
        Chain(c, 0.38f, armour, new SKPoint(-0.25f, 0.7f), new SKPoint(-0.5f + k.Crouch * 0.3f, 1.25f), new SKPoint(-0.45f, 1.85f - k.Crouch));
        Limb(c, new SKPoint(-0.45f, 1.85f - k.Crouch), new SKPoint(-0.75f, 1.88f - k.Crouch), 0.3f, dark);
        Ellipse(c, 0, -1.05f, 0.42f, 0.4f, armour);
        using (var visor = Fill(Line)) c.DrawRoundRect(-0.42f, -1.1f, 0.5f, 0.12f, 0.05f, 0.05f, visor);
        using (var eye = Fill(k.Hurt ? Hex("#ff8a8a") : ice)) c.DrawRoundRect(-0.38f, -1.08f, 0.18f, 0.07f, 0.03f, 0.03f, eye);
        using (var crest = Poly(-0.1f, -1.4f, 0.05f, -1.95f, 0.2f, -1.35f, 0.42f, -1.7f, 0.35f, -1.2f)) Shape(c, crest, ice, true, 0.06f);
        Ellipse(c, -0.45f, -0.55f, 0.25f, 0.2f, armour);
        var shoulder = new SKPoint(-0.45f, -0.5f);
        var elbow = At(shoulder, k.Arm, 0.45f);
        // The forearm is bent 15 degrees from the upper arm. The blade, guard and hand are all
        // placed from this point.
        var hand = At(elbow, k.Arm - 15, 0.4f);
        var tip = At(hand, k.Sword, 2.0f);
        // Five corners: two at the hilt, 0.28 apart, two at 1.6 along the blade and the tip at
        // 2.0. An offset of 4 degrees at 1.6 leaves about 0.22 between the middle pair, so the
        // blade narrows slightly before its point.
        using (var blade = Poly(At(hand, k.Sword + 90, 0.14f).X, At(hand, k.Sword + 90, 0.14f).Y, At(hand, k.Sword + 4, 1.6f).X, At(hand, k.Sword + 4, 1.6f).Y, tip.X, tip.Y, At(hand, k.Sword - 4, 1.6f).X, At(hand, k.Sword - 4, 1.6f).Y, At(hand, k.Sword - 90, 0.14f).X, At(hand, k.Sword - 90, 0.14f).Y))
        {
            Shape(c, blade, ice, true, 0.08f);
            using var shine = Stroke(SKColors.White.WithAlpha(200), 0.05f);
            c.DrawLine(At(hand, k.Sword, 0.3f), At(hand, k.Sword + 1, 1.7f), shine);
        }
        Limb(c, At(hand, k.Sword + 90, 0.3f), At(hand, k.Sword - 90, 0.3f), 0.12f, Hex("#e9b74f"));
        // Drawn after the sword so that the arm and the hand lie over the grip.
        Chain(c, 0.3f, armour, shoulder, elbow, hand);
        Ellipse(c, hand.X, hand.Y, 0.14f, 0.14f, dark);
    }

    /// <summary>The floating sovereign. Pose 0 floats, 1 raises fire, 2 dashes, 3 recoils; phase two turns it crimson and cracked.</summary>
    public static void Boss4(SKCanvas c, bool phase2, float hover, int pose, int frame)
    {
        var robe = phase2 ? Hex("#6a1030") : Hex("#4b2f8f");
        var trim = phase2 ? Hex("#ff6a4a") : Hex("#e9b74f");
        var glow = phase2 ? Hex("#ff4a3a") : Hex("#ffd86a");
        var wingColor = phase2 ? Hex("#2a0a18") : Hex("#2a2466");
        // Hover is added to a fixed lift of 0.2. Build's idle frames pass about 0, 0.069 and
        // -0.070, samples nearly a third of a cycle apart, so the floating loops evenly.
        c.Translate(0, hover - 0.2f);
        using (var aura = new SKPaint { IsAntialias = true, Shader = Radial(0, -0.6f, 2.6f, glow.WithAlpha(phase2 ? (byte)90 : (byte)60), glow.WithAlpha(0)) }) c.DrawCircle(0, -0.6f, 2.6f, aura);
        using (var halo = Stroke(glow.WithAlpha(220), 0.1f)) c.DrawCircle(0.05f, -1.45f, 0.95f, halo);
        using (var spokes = Stroke(glow.WithAlpha(140), 0.05f))
            for (var k = 0; k < 12; k++) c.DrawLine(At(new SKPoint(0.05f, -1.45f), k * 30, 0.98f), At(new SKPoint(0.05f, -1.45f), k * 30, 1.18f), spokes);
        // Wings go up with the fire and down in the dash. In the other poses they sink 0.08 per
        // frame; the idle states pass frame 0, so there only the hover moves.
        var lift = pose == 1 ? -0.3f : pose == 2 ? 0.35f : frame * 0.08f;
        foreach (var side in new[] { 1f, -1f })
            for (var layer = 0; layer < 3; layer++)
            {
                // Three rows of long feathers fanning out from the shoulders.
                var spread = 2.25f - layer * 0.45f;
                var pts = new List<float> { side * 0.3f, -0.8f };
                // Five points run along the feather tips, outward and down. In the widest row x
                // goes from 1.39 to 2.85; odd points hang 0.18 lower, which gives the edge its
                // waves. The later, narrower rows are laid over it.
                for (var k = 0; k <= 4; k++)
                {
                    var t = k / 4f;
                    pts.Add(side * (0.6f + spread * (0.35f + 0.65f * t)));
                    pts.Add(-1.9f + lift + layer * 0.35f + t * (1.9f + layer * 0.2f) + (k % 2 == 0 ? 0 : 0.18f));
                }
                pts.Add(side * 0.5f); pts.Add(0.2f);
                using var wing = Blob([.. pts]);
                Shape(c, wing, layer == 0 ? wingColor : Mix(wingColor, robe, layer * 0.45f), true, 0.12f);
            }
        using (var body = Blob(-0.8f, -0.75f, 0.8f, -0.75f, 1.15f, 0.9f, 0.6f, 2.0f, 0.35f, 2.5f, 0.05f, 3.0f, -0.25f, 2.45f, -0.6f, 2.0f, -1.1f, 1.0f))
        {
            Shape(c, body, robe, true, 0.25f);
            c.Save();
            // Keeps the trim, hem and cracks within the robe's edge. It must be lifted before the
            // collar and head, which lie partly outside the robe.
            c.ClipPath(body);
            using (var t = Stroke(trim, 0.12f)) c.DrawLine(0, -0.8f, 0.05f, 3.0f, t);
            using (var hem = Stroke(trim, 0.08f)) c.DrawArc(SKRect.Create(-1.3f, 0.9f, 2.6f, 1.4f), 20, 140, false, hem);
            if (phase2)
            {
                using var crack = Stroke(glow, 0.06f);
                c.DrawLine(-0.5f, 0f, -0.1f, 0.5f, crack); c.DrawLine(-0.1f, 0.5f, -0.3f, 1.1f, crack); c.DrawLine(0.4f, 0.2f, 0.7f, 0.9f, crack); c.DrawLine(0.1f, 1.4f, 0.35f, 2.0f, crack);
            }
            c.Restore();
        }
        using (var collar = Blob(-0.75f, -0.75f, -0.55f, -1.45f, 0f, -0.95f, 0.55f, -1.45f, 0.75f, -0.75f, 0f, -0.55f)) Shape(c, collar, trim, true, 0.08f);
        UiArt.Gem(c, 0, -0.45f, 0.16f, glow);
        using (var mask = Blob(-0.45f, -1.35f, 0f, -1.72f, 0.45f, -1.35f, 0.38f, -0.95f, 0f, -0.72f, -0.38f, -0.95f)) Shape(c, mask, Hex("#f4efe6"), true, 0.1f);
        using (var band = Fill(Line)) c.DrawRoundRect(-0.42f, -1.33f, 0.84f, 0.2f, 0.08f, 0.08f, band);
        GlowEye(c, -0.2f, -1.23f, 0.08f, glow);
        GlowEye(c, 0.16f, -1.23f, 0.075f, glow);
        using (var mark = Stroke(trim, 0.045f)) { c.DrawLine(0f, -1.62f, 0f, -1.42f, mark); c.DrawLine(-0.16f, -0.9f, 0.16f, -0.9f, mark); }
        using (var crown = Poly(-0.5f, -1.55f, -0.48f, -2.05f, -0.27f, -1.78f, -0.02f, -2.3f, 0.22f, -1.78f, 0.44f, -2.05f, 0.48f, -1.55f)) Shape(c, crown, trim, true, 0.06f);
        UiArt.Gem(c, -0.02f, -1.75f, 0.11f, glow);
        // Arms: at rest held low, raised to the sides with fire, swept back in the dash, thrown up in the recoil.
        var angles = pose switch { 1 => (-140f, 140f), 2 => (60f, 75f), 3 => (-165f, 160f), _ => (-35f, 30f) };
        // The right arm comes first in the shaded colour, as the one further back; the left one
        // follows in the plain robe colour.
        foreach (var (sx, angle, back) in new[] { (0.62f, angles.Item2, true), (-0.62f, angles.Item1, false) })
        {
            var sh = new SKPoint(sx, -0.55f);
            var hand = At(sh, angle, 0.95f);
            using (var sleeve = Blob(sh.X - 0.28f, sh.Y - 0.05f, hand.X - 0.32f, hand.Y, At(hand, angle, 0.15f).X, At(hand, angle, 0.15f).Y, hand.X + 0.32f, hand.Y, sh.X + 0.28f, sh.Y + 0.05f))
                Shape(c, sleeve, back ? Shade(robe) : robe, true, 0.1f);
            using (var cuff = Stroke(trim, 0.08f)) c.DrawLine(At(hand, angle + 90, 0.28f), At(hand, angle - 90, 0.28f), cuff);
            foreach (var claw in new[] { -25f, 0f, 25f })
            {
                var tip = At(hand, angle + claw, 0.32f);
                using var f = Poly(At(hand, angle + claw + 90, 0.06f).X, At(hand, angle + claw + 90, 0.06f).Y, tip.X, tip.Y, At(hand, angle + claw - 90, 0.06f).X, At(hand, angle + claw - 90, 0.06f).Y);
                Shape(c, f, Hex("#d9d2e8"), false);
            }
            if (pose != 1) continue;
            var orb = At(hand, angle, 0.5f);
            // The gradient reaches full transparency at the radius of the circle drawn next, so
            // the two radii must stay equal or the fire gets a hard edge. It grows from 0.55 to
            // 0.65 between frames 0 and 1.
            using var fire = new SKPaint { IsAntialias = true, Shader = Radial(orb.X, orb.Y, 0.55f + frame * 0.1f, new SKColor(255, 250, 200, 240), glow.WithAlpha(170), glow.WithAlpha(0)) };
            c.DrawCircle(orb.X, orb.Y, 0.55f + frame * 0.1f, fire);
        }
    }
}
