/*
 * Draws the monsters as vector shapes, frame by frame, and hands them to CharacterSprite as named
 * animation states. Build describes each monster as a list of states; S runs a drawing callback
 * once per frame index, and the callback turns that index into a pose, bob, sway or wing angle for
 * one of the figure methods. Those methods paint from back to front with the Ink helpers, far
 * limbs first and usually in a shaded colour, so the order of calls decides what covers what.
 * Several of them move the canvas and leave it moved, so a callback draws its figure last.
 */
using ContentBuild.Build;
using SkiaSharp;
using static ContentBuild.Art.Ink;

namespace ContentBuild.Art;

/// <summary>The seven regular monsters (facing left, drawn in about 2 x 2 art units) and the circling sword.</summary>
public static class Monsters
{
    /// <summary>Frame side in art units: room for swung swords, spread wings and the rim.</summary>
    const float Cell = 2.4f;
    /// <summary>
    /// Far-side bones are drawn with Shade(Bone), so changing Bone recolours both sides of a
    /// skeleton together.
    /// </summary>
    static readonly SKColor Bone = Hex("#f3ecd9"), Rust = Hex("#b86a3c"), Steel = Hex("#c9d3e0"), EyeRed = Hex("#ff4a5a");

    /// <summary>
    /// Calls draw with i from 0 to count - 1, one frame each. ToList makes the drawing happen here
    /// and not when the state is later read.
    /// </summary>
    static AnimState S(string name, double fps, bool loop, int count, Action<SKCanvas, int> draw) =>
        new(name, Enumerable.Range(0, count).Select(i => CharacterSprite.Frame(Cell, Cell, c => draw(c, i))).ToList(), fps, loop);

    public static void Build(BuildContext ctx)
    {
        // Bottom(1.6) is -0.8, measured y-up from the body's centre. In Attack the frame index is
        // itself the pose, so the three frames run guard, raise, strike.
        CharacterSprite.WriteStanding(ctx, "skeleton", Bottom(1.6), [
            S("Stand", 4, true, 2, (c, i) => Skeleton(c, i * 0.02f, 0, null, false, false)),
            S("Attack", 10, false, 3, (c, i) => Skeleton(c, 0, i, null, false, false))]);
        CharacterSprite.WriteStanding(ctx, "skeleton2", Bottom(1.6), [
            S("Stand", 4, true, 2, (c, i) => Skeleton(c, i * 0.02f, 0, Hex("#d2384a"), true, false)),
            S("Attack", 10, false, 3, (c, i) => Skeleton(c, 0, i, Hex("#d2384a"), true, false))]);
        // The turns pivot on (0, 0.7), close to the feet, so the body leans while the feet stay
        // put. Positive degrees turn clockwise: 8 leans back, away from the left-facing side, and
        // -18 lunges forward.
        CharacterSprite.WriteStanding(ctx, "skeleton3", Bottom(1.6), [
            S("Stand", 4, true, 2, (c, i) => Skeleton(c, i * 0.02f, 0, Hex("#3f6fd0"), false, true)),
            S("PreAttack", 8, true, 2, (c, i) => { c.Translate(0.1f, 0.02f); c.RotateDegrees(8, 0, 0.7f); Skeleton(c, i * 0.02f, 0, Hex("#3f6fd0"), false, true); }),
            S("Attack", 10, true, 2, (c, i) => { c.Translate(0, -0.05f); c.RotateDegrees(-18, 0, 0.7f); Skeleton(c, i * 0.03f, 2, Hex("#3f6fd0"), false, true); })]);
        // The blade runs from y 0.45 up to y -0.45, which centres it on the origin; the quarter
        // turn then points its tip left.
        CharacterSprite.WriteFlying(ctx, "skeleton_sword", [S("Stand", 1, true, 1, (c, _) => { c.RotateDegrees(-90); Sword(c, new SKPoint(0, 0.45f), 180, 0.9f, Rust); })]);
        CharacterSprite.WriteStanding(ctx, "whitehead", Bottom(1.4), [
            S("Stand", 4, true, 2, (c, i) => WhiteHead(c, i == 0 ? 1f : 0.94f)),
            S("Attack", 8, false, 2, (c, i) => WhiteHead(c, i == 0 ? 1.12f : 1.06f))]);
        CharacterSprite.WriteStanding(ctx, "cornrabbit", Bottom(1.3), [
            S("Stand", 4, true, 2, (c, i) => Rabbit(c, 0, i * 4)),
            S("PreAttack", 8, false, 1, (c, _) => Rabbit(c, 1, 0)),
            S("Attack", 10, true, 2, (c, i) => Rabbit(c, 2, i * 6))]);
        // Wing angles come from a table for the three idle frames and from the index elsewhere.
        // The -25 tilt of Attack points the beak downward.
        CharacterSprite.WriteFlying(ctx, "eagle", [
            S("Idle", 8, true, 3, (c, i) => Eagle(c, 0, new[] { -40f, 10f, 40f }[i])),
            S("PreAttack", 8, true, 2, (c, i) => Eagle(c, 0, -55 - i * 8)),
            S("Attack", 12, true, 2, (c, i) => Eagle(c, -25, 60 + i * 6)),
            S("AttackEnd", 6, false, 1, (c, _) => Eagle(c, 0, 20))]);
        // The states join up: petals open to 0.4 and 0.7, stay at 1 while glowing, then fall back
        // to 1 and 0.5 as the stem swings from 6 to 0.
        CharacterSprite.WriteStanding(ctx, "flower", Bottom(1.4), [
            S("Stand", 4, true, 2, (c, i) => Flower(c, i * 4 - 2, 0, false)),
            S("Attack", 8, false, 2, (c, i) => Flower(c, 0, 0.4f + i * 0.3f, false)),
            S("AttackNext", 10, true, 2, (c, i) => Flower(c, i * 2 - 1, 1, true)),
            S("AttackEnd", 10, false, 2, (c, i) => Flower(c, 6 - i * 6, 1 - i * 0.5f, false))]);
    }

    /// <summary>Where a standing monster's feet go: the bottom of its body box of that height (the prefab's).</summary>
    static double Bottom(double bodyHeight) => -bodyHeight / 2;

    /// <summary>
    /// All offsets are fractions of r, so the skull scales as a whole except for its outline. The
    /// eye holes are shifted left of x to make it look left.
    /// </summary>
    static void Skull(SKCanvas c, float x, float y, float r)
    {
        using (var p = Blob(x - r, y, x - r * 0.7f, y - r * 0.85f, x + r * 0.4f, y - r, x + r, y - r * 0.2f, x + r * 0.6f, y + r * 0.7f, x - r * 0.2f, y + r * 0.9f, x - r * 0.8f, y + r * 0.6f))
            Shape(c, p, Bone);
        using var hole = Fill(Line);
        c.DrawOval(x - r * 0.45f, y, r * 0.22f, r * 0.26f, hole);
        c.DrawOval(x + r * 0.05f, y, r * 0.2f, r * 0.24f, hole);
        using var glow = Fill(EyeRed);
        c.DrawCircle(x - r * 0.45f, y + r * 0.04f, r * 0.08f, glow);
        c.DrawCircle(x + r * 0.05f, y + r * 0.04f, r * 0.08f, glow);
        using var teeth = Stroke(Line, r * 0.06f);
        // Four teeth, 0.2 r apart, run from -0.55 r to 0.05 r, under the eyes and not under the
        // skull's centre.
        for (var k = 0; k < 4; k++) c.DrawLine(x - r * 0.55f + k * r * 0.2f, y + r * 0.5f, x - r * 0.55f + k * r * 0.2f, y + r * 0.72f, teeth);
    }

    /// <summary>
    /// Angles follow At: 0 points down, 90 right, 180 up and -90 left. The hilt extends 0.12 behind
    /// the hand, so the hand is the point where blade and grip meet.
    /// </summary>
    static void Sword(SKCanvas c, SKPoint hand, float angle, float length, SKColor hilt)
    {
        var tip = At(hand, angle, length);
        // A four-point blade, widest at half its length, where the 8 degree offsets put each edge
        // about 0.07 of the length off the axis: 0.045 for a length of 0.65.
        using var blade = Poly(hand.X, hand.Y, At(hand, angle + 8, length * 0.5f).X, At(hand, angle + 8, length * 0.5f).Y, tip.X, tip.Y, At(hand, angle - 8, length * 0.5f).X, At(hand, angle - 8, length * 0.5f).Y);
        // The shadow depth is small because the blade is thin; the default 0.12 would push the lit
        // area off a 0.09-wide blade.
        Shape(c, blade, Steel, true, 0.03f);
        Limb(c, At(hand, angle + 90, 0.12f), At(hand, angle - 90, 0.12f), 0.06f, hilt);
        Limb(c, hand, At(hand, angle + 180, 0.12f), 0.06f, Hex("#5a3a2a"));
    }

    /// <summary>A skeleton swordsman; pose 0 stands guard, 1 raises the sword, 2 strikes down.</summary>
    static void Skeleton(SKCanvas c, float bob, int pose, SKColor? cloth, bool horns, bool armour)
    {
        // Positive bob moves down. The shift is not undone on return, so it also applies to
        // anything the same callback draws later.
        c.Translate(0, bob);
        var hip = new SKPoint(0.02f, 0.3f);
        Chain(c, 0.07f, Shade(Bone), new SKPoint(0.08f, 0.3f), new SKPoint(0.14f, 0.52f), new SKPoint(0.12f, 0.72f));
        // In At's angles, -150 holds the sword up and to the front, 160 swings it up and slightly
        // behind, and -70 brings it forward and a little down. Any pose other than 0 or 1 counts
        // as the strike.
        var swordAngle = pose switch { 0 => -150f, 1 => 160f, _ => -70f };
        var armUpper = pose switch { 0 => -30f, 1 => -170f, _ => -80f };
        var armLower = pose switch { 0 => -60f, 1 => -190f, _ => -95f };
        Chain(c, 0.06f, Shade(Bone), new SKPoint(0.1f, -0.1f), new SKPoint(0.22f, 0.08f), new SKPoint(0.2f, 0.26f));
        // A null cloth means no cape. It is painted here to lie over the far arm and leg but
        // behind spine, ribs and near leg.
        if (cloth is { } cape)
            using (var p = Blob(-0.12f, -0.14f, 0.18f, -0.14f, 0.34f, 0.3f, 0.05f, 0.36f)) Shape(c, p, cape);
        using (var spine = Stroke(Bone, 0.06f)) c.DrawLine(0, -0.15f, hip.X, hip.Y, spine);
        using (var rib = Blob(-0.16f, -0.12f, 0.14f, -0.14f, 0.12f, 0.1f, -0.12f, 0.12f)) Shape(c, rib, armour ? Hex("#6f86b8") : Bone);
        using (var lines = Stroke(Line, 0.025f)) for (var k = 0; k < 3; k++) c.DrawLine(-0.12f, -0.06f + k * 0.06f, 0.1f, -0.07f + k * 0.06f, lines);
        Ellipse(c, hip.X, hip.Y, 0.12f, 0.06f, Bone);
        Chain(c, 0.07f, Bone, new SKPoint(-0.04f, 0.32f), new SKPoint(-0.1f, 0.52f), new SKPoint(-0.08f, 0.72f));
        Limb(c, new SKPoint(-0.08f, 0.72f), new SKPoint(-0.2f, 0.74f), 0.07f, Bone);
        Skull(c, -0.02f, -0.36f, 0.24f);
        // The two helmets are independent flags and would be painted over each other, armour on
        // top; Build sets at most one per skeleton.
        if (horns)
        {
            using (var helm = Blob(-0.26f, -0.4f, -0.1f, -0.62f, 0.16f, -0.6f, 0.26f, -0.4f, 0f, -0.46f)) Shape(c, helm, Hex("#7a7f95"));
            using (var h1 = Poly(-0.2f, -0.5f, -0.38f, -0.74f, -0.1f, -0.58f)) Shape(c, h1, Bone, false);
            using (var h2 = Poly(0.16f, -0.52f, 0.34f, -0.78f, 0.22f, -0.44f)) Shape(c, h2, Bone, false);
        }
        if (armour)
            using (var helm = Blob(-0.28f, -0.38f, -0.16f, -0.64f, 0.18f, -0.62f, 0.28f, -0.36f, 0.1f, -0.44f, -0.1f, -0.44f)) Shape(c, helm, Hex("#8ea2cf"));
        var shoulder = new SKPoint(-0.1f, -0.1f);
        // The arm is chained joint by joint. In the strike the elbow is near (-0.27, -0.07) and
        // the hand near (-0.42, -0.08), so a 0.65 sword ends at about x -1.03, inside the cell's
        // half width of 1.2.
        var elbow = At(shoulder, armUpper, 0.17f);
        var hand = At(elbow, armLower, 0.15f);
        // The sword goes before the arm so that the hand bones cover the grip.
        Sword(c, hand, swordAngle, armour ? 0.85f : 0.65f, Rust);
        Chain(c, 0.06f, Bone, shoulder, elbow, hand);
    }

    /// <summary>
    /// (x, y) is the midpoint between the eyes and gap the distance between their centres; r is the
    /// height radius of the white.
    /// </summary>
    static void FaceEyes(SKCanvas c, float x, float y, float r, float gap)
    {
        foreach (var dx in new[] { -gap / 2, gap / 2 })
        {
            using (var w = Fill(SKColors.White)) c.DrawOval(x + dx, y, r * 0.8f, r, w);
            // The iris sits 0.2 r to the left, so the figure looks that way. With its 0.5 r half
            // width it reaches 0.7 r, still within the white's 0.8 r.
            using (var iris = Fill(Line)) c.DrawOval(x + dx - r * 0.2f, y + r * 0.1f, r * 0.5f, r * 0.65f, iris);
            using (var hi = Fill(SKColors.White)) c.DrawCircle(x + dx - r * 0.35f, y - r * 0.3f, r * 0.2f, hi);
        }
    }

    /// <summary>A round fluffy white puff on little feet; stretch above 1 is the jump.</summary>
    static void WhiteHead(SKCanvas c, float stretch)
    {
        // Width shrinks with the square root of the stretch, so height times width squared stays
        // constant: 1.12 gives a width of about 0.945. Scaling about y 0.7 keeps the feet on the
        // ground.
        c.Scale(1 / MathF.Sqrt(stretch), stretch, 0, 0.7f);
        Limb(c, new SKPoint(-0.15f, 0.5f), new SKPoint(-0.2f, 0.68f), 0.1f, Hex("#ffb15a"));
        Limb(c, new SKPoint(0.15f, 0.5f), new SKPoint(0.18f, 0.68f), 0.1f, Shade(Hex("#ffb15a")));
        var pts = new List<float>();
        // Radii alternate between 0.56 and 0.48 to make seven tufts. The count has to be even, or
        // two long points would meet where the outline closes.
        for (var k = 0; k < 14; k++)
        {
            var a = k * MathF.PI * 2 / 14;
            var r = k % 2 == 0 ? 0.56f : 0.48f;
            pts.Add(MathF.Cos(a) * r);
            pts.Add(0.02f + MathF.Sin(a) * r * 0.92f);
        }
        using (var body = Blob([.. pts])) { Shape(c, body, Hex("#f8f6ff"), true, 0.12f); Gloss(c, body, -0.22f, -0.25f, 0.16f, 0.1f, SKColors.White); }
        FaceEyes(c, -0.12f, 0.02f, 0.09f, 0.24f);
        using (var cheek = Fill(Hex("#ffa6b8").WithAlpha(170))) { c.DrawOval(-0.34f, 0.15f, 0.06f, 0.035f, cheek); c.DrawOval(0.12f, 0.15f, 0.06f, 0.035f, cheek); }
        // Arc angles run clockwise from the right, so 10 to 170 passes through the bottom and
        // gives a smile.
        using (var m = Stroke(Line, 0.03f)) c.DrawArc(SKRect.Create(-0.18f, 0.12f, 0.1f, 0.07f), 10, 160, false, m);
    }

    /// <summary>The corn rabbit: golden fur and husk-leaf ears. Pose 0 sits, 1 crouches, 2 leaps.</summary>
    static void Rabbit(SKCanvas c, int pose, float earSway)
    {
        var fur = Hex("#f2c64b");
        if (pose == 2) c.RotateDegrees(-20);
        // Crouching lowers the head, ears and upper body by 0.08 while the body's lower points
        // stay, so the rabbit is squashed and not just moved.
        var crouch = pose == 1 ? 0.08f : 0;
        foreach (var (x, back) in new[] { (0.08f, true), (-0.08f, false) })
        {
            var leaf = Hex(back ? "#4f9a3a" : "#6fc24a");
            var baseP = new SKPoint(x - 0.05f, -0.28f + crouch);
            // Angles over 180 lean left: at rest the near ear is at 194 and the far one at 158. A
            // leap adds 40, swinging both toward the front.
            var tip = At(baseP, 180 + (back ? -22 : 14) + earSway + (pose == 2 ? 40 : 0), 0.55f);
            using var ear = Blob(baseP.X - 0.06f, baseP.Y, (baseP.X + tip.X) / 2 - 0.08f, (baseP.Y + tip.Y) / 2, tip.X, tip.Y, (baseP.X + tip.X) / 2 + 0.08f, (baseP.Y + tip.Y) / 2, baseP.X + 0.06f, baseP.Y);
            Shape(c, ear, leaf, true, 0.05f);
        }
        // The hind leg stretches out behind in a leap and is otherwise tucked under; being drawn
        // before the body, its upper end is hidden.
        var legBack = pose == 2 ? new SKPoint(0.5f, 0.55f) : new SKPoint(0.26f, 0.62f);
        Limb(c, new SKPoint(0.2f, 0.4f + crouch), legBack, 0.16f, Shade(fur));
        using (var body = Blob(-0.3f, 0.1f + crouch, 0f, -0.05f + crouch, 0.32f, 0.15f + crouch, 0.3f, 0.55f, -0.05f, 0.62f, -0.32f, 0.45f)) Shape(c, body, fur);
        using (var kernels = Fill(Hex("#ffe28a")))
            for (var k = 0; k < 6; k++) c.DrawOval(-0.05f + (k % 3) * 0.1f, 0.25f + (k / 3) * 0.12f + crouch, 0.035f, 0.045f, kernels);
        Ellipse(c, 0.3f, 0.45f, 0.08f, 0.08f, SKColors.White);
        Ellipse(c, -0.12f, -0.12f + crouch, 0.26f, 0.23f, fur);
        FaceEyes(c, -0.2f, -0.14f + crouch, 0.06f, 0.16f);
        using (var nose = Fill(Hex("#e0607a"))) c.DrawCircle(-0.34f, -0.04f + crouch, 0.03f, nose);
        var paw = pose == 2 ? new SKPoint(-0.45f, 0.3f) : new SKPoint(-0.2f, 0.64f);
        Limb(c, new SKPoint(-0.15f, 0.4f + crouch), paw, 0.12f, fur);
    }

    /// <summary>A teal-winged eagle; body tilt and wing angle (negative raises the wings).</summary>
    static void Eagle(SKCanvas c, float tilt, float wing)
    {
        var feather = Hex("#3f8f9a");
        c.RotateDegrees(tilt);
        void Wing(bool back)
        {
            var root = new SKPoint(back ? 0.12f : 0.02f, -0.05f);
            // With At's angles, wing 60 puts the near wing's tip at 180, straight up, and wing -40
            // puts it at 80, out to the right and slightly down. The middle joint trails by 20
            // degrees to bend the wing, and the far wing is turned 15 further so it shows.
            var tip = At(root, 120 + wing + (back ? 15 : 0), 0.8f);
            var mid = At(root, 100 + wing + (back ? 15 : 0), 0.45f);
            using var w = Blob(root.X - 0.1f, root.Y, mid.X, mid.Y - 0.12f, tip.X, tip.Y, mid.X + 0.06f, mid.Y + 0.14f, root.X + 0.1f, root.Y + 0.12f);
            Shape(c, w, back ? Shade(feather) : feather, true, 0.06f);
        }
        // The far wing is painted before tail and body and the near wing after everything else,
        // which puts the eagle between them.
        Wing(true);
        using (var tail = Poly(0.3f, 0.1f, 0.68f, 0.22f, 0.62f, 0.34f, 0.28f, 0.22f)) Shape(c, tail, Hex("#2f6f7a"));
        using (var body = Blob(-0.34f, -0.05f, -0.05f, -0.2f, 0.36f, 0.05f, 0.1f, 0.3f, -0.25f, 0.18f)) Shape(c, body, Hex("#8a5a3a"));
        using (var chest = Blob(-0.3f, 0.02f, -0.05f, 0.05f, 0.05f, 0.25f, -0.2f, 0.18f)) Shape(c, chest, Hex("#f4e2c0"), false);
        Ellipse(c, -0.34f, -0.18f, 0.16f, 0.14f, Hex("#f4f0e6"));
        using (var beak = Poly(-0.46f, -0.2f, -0.62f, -0.12f, -0.44f, -0.1f)) Shape(c, beak, Hex("#ffb13a"), false);
        using (var eye = Fill(Line)) c.DrawCircle(-0.38f, -0.2f, 0.03f, eye);
        using (var brow = Stroke(Line, 0.025f)) c.DrawLine(-0.46f, -0.27f, -0.3f, -0.24f, brow);
        Limb(c, new SKPoint(-0.05f, 0.25f), new SKPoint(-0.1f, 0.42f), 0.05f, Hex("#ffb13a"));
        Wing(false);
    }

    /// <summary>The archer flower: a magenta bloom on a swaying stem; open 0..1 spreads the petals, glow charges the shot.</summary>
    static void Flower(SKCanvas c, float sway, float open, bool glow)
    {
        var stem = Hex("#3f9a4a");
        // The pot's foot sits on the bottom of the flower's 1.4-unit body.
        c.Translate(0, -0.15f);
        // The pot's lowest points, at 0.8, move up to 0.65 with the shift above; the outline and
        // the curve's bulge add a little below that, close to half of 1.4.
        using (var pot = Blob(-0.3f, 0.5f, 0.3f, 0.5f, 0.22f, 0.8f, -0.22f, 0.8f)) Shape(c, pot, Hex("#5a8a3a"));
        // Sway 0 puts the head straight above the stem's foot at y -0.1; positive sway leans it
        // left, 6 degrees moving it by about 0.07.
        var head = At(new SKPoint(0, 0.55f), 180 + sway, 0.65f);
        using (var s = Stroke(Line, 0.11f)) c.DrawLine(0, 0.55f, head.X, head.Y, s);
        using (var s = Stroke(stem, 0.07f)) c.DrawLine(0, 0.55f, head.X, head.Y, s);
        foreach (var side in new[] { -1f, 1f })
            using (var leaf = Blob(0, 0.4f, side * 0.3f, 0.2f, side * 0.45f, 0.3f, side * 0.2f, 0.42f)) Shape(c, leaf, Hex("#5fc25a"));
        for (var k = 0; k < 6; k++)
        {
            var a = k * 60 + sway;
            var tip = At(head, a, 0.32f + open * 0.08f);
            // Opening widens each petal from 25 to 40 degrees either side of its axis. With axes
            // 60 degrees apart, closed petals leave gaps and open ones overlap, later over
            // earlier.
            using var petal = Blob(head.X, head.Y, At(head, a - 25 - open * 15, 0.22f).X, At(head, a - 25 - open * 15, 0.22f).Y, tip.X, tip.Y, At(head, a + 25 + open * 15, 0.22f).X, At(head, a + 25 + open * 15, 0.22f).Y);
            Shape(c, petal, Hex("#e0487a"), true, 0.05f);
        }
        Ellipse(c, head.X, head.Y, 0.17f, 0.17f, Hex("#ffcf4a"));
        FaceEyes(c, head.X - 0.02f, head.Y - 0.03f, 0.045f, 0.12f);
        using (var mouth = Fill(Line)) c.DrawOval(head.X - 0.06f, head.Y + 0.08f, 0.03f + open * 0.02f, 0.02f + open * 0.03f, mouth);
        if (!glow) return;
        // Centred on the mouth and painted last, over the face. The gradient fades to zero alpha
        // at the same 0.3 radius as the circle, so no rim shows.
        using var g = new SKPaint { IsAntialias = true, Shader = Radial(head.X - 0.06f, head.Y + 0.08f, 0.3f, new SKColor(255, 250, 190, 220), new SKColor(255, 120, 160, 0)) };
        c.DrawCircle(head.X - 0.06f, head.Y + 0.08f, 0.3f, g);
    }
}
