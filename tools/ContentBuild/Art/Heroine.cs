/*
 * Draws the heroine from a Pose, which holds joint angles, offsets and face choices and has
 * defaults for a resting stance. Heroine.Draw sets up the canvas for the pose's position, spin and
 * lean, then paints the parts from back to front. The limb methods walk from joint to joint with
 * At, while cape, body and head are smooth outlines placed relative to the neck, hip or head
 * centre. No state is kept between calls, so one Pose can be drawn repeatedly.
 */
using SkiaSharp;
using static ContentBuild.Art.Ink;

namespace ContentBuild.Art;

/// <summary>
/// Closed and Wince have their own drawings in EyePair; the other values share the open eye, made
/// taller for Surprised and given a brow line for Determined and Sad.
/// </summary>
public enum Eyes { Open, Closed, Wince, Determined, Surprised, Sad }
public enum Mouth { Smile, Open, Small, Frown, O, Grin }

/// <summary>A pose of the heroine. Limb angles in degrees: 0 hangs straight down, −90 points forward (left), +90 back.</summary>
public sealed record Pose
{
    /// <summary>
    /// Degrees turned about the hip. Positive is clockwise, which tips her back since she faces
    /// left; MoveFast uses -55 to pitch forward.
    /// </summary>
    public float Lean { get; init; }
    public float X { get; init; }
    public float Spin { get; init; }
    /// <summary>
    /// Positive moves her down. X and Y are applied outside Spin and Lean, so they follow the
    /// canvas axes however she is tilted.
    /// </summary>
    public float Y { get; init; }
    /// <summary>
    /// Both angles are measured from the body's own downward line, not the lower from the upper: a
    /// leg of (-85, 0) has its thigh forward and its shin hanging straight down.
    /// </summary>
    public (float Upper, float Lower) FrontArm { get; init; } = (-10, -25);
    public (float Upper, float Lower) BackArm { get; init; } = (15, 25);
    public (float Upper, float Lower) FrontLeg { get; init; } = (-6, -3);
    public (float Upper, float Lower) BackLeg { get; init; } = (6, 4);
    /// <summary>Direction the ponytail and cape stream toward: 0 hangs down behind her, 90 straight back, 160 up.</summary>
    public float Flow { get; init; } = 25;
    public float HeadTilt { get; init; }
    public Eyes Eyes { get; init; } = Eyes.Open;
    public Mouth Mouth { get; init; } = Mouth.Smile;
    public bool Glow { get; init; }
}

/// <summary>
/// The heroine: a young mage with copper hair in a ponytail, a crimson cape, a cream tunic with gold trim and brown
/// boots. Drawn facing left in world units (about 1.5 units tall, centred on the origin).
/// </summary>
public static class Heroine
{
    public static readonly SKColor Hair = Hex("#d8643a"), HairLight = Hex("#f59a5e"), Skin = Hex("#ffdcc0"), Cape = Hex("#c8324a"),
        Tunic = Hex("#fff1d6"), Trim = Hex("#e9b74f"), Boots = Hex("#8a5232"), Iris = Hex("#2f9e8f"), Sleeve = Hex("#f2cf9a");

    /// <summary>
    /// The transform set last acts on the points first, so the figure leans about the hip, then
    /// spins about its origin, then moves by X and Y. Save and Restore leave the caller's canvas as
    /// it was.
    /// </summary>
    public static void Draw(SKCanvas c, Pose p)
    {
        c.Save();
        c.Translate(p.X, p.Y);
        c.RotateDegrees(p.Spin);
        var hip = new SKPoint(0, 0.24f);
        c.RotateDegrees(p.Lean, hip.X, hip.Y);
        var neck = new SKPoint(0, -0.14f);
        var shoulderF = new SKPoint(-0.06f, -0.08f);
        var shoulderB = new SKPoint(0.07f, -0.08f);

        // Painted from back to front: far leg and arm, cape, body, near leg, head, and the near
        // arm last so that a raised hand passes over the face. Reordering these calls changes what
        // covers what.
        Leg(c, new SKPoint(0.05f, 0.3f), p.BackLeg, true);
        Arm(c, shoulderB, p.BackArm, true, p.Glow);
        CapeShape(c, neck, p.Flow);
        Body(c, neck, hip);
        Leg(c, new SKPoint(-0.05f, 0.3f), p.FrontLeg, false);
        Head(c, new SKPoint(0, -0.42f), p);
        Arm(c, shoulderF, p.FrontArm, false, p.Glow);
        c.Restore();
    }

    private static void Leg(SKCanvas c, SKPoint hip, (float Upper, float Lower) a, bool back)
    {
        var knee = At(hip, a.Upper, 0.2f);
        var foot = At(knee, a.Lower, 0.2f);
        var skin = back ? Shade(Skin) : Skin;
        Chain(c, 0.1f, skin, hip, knee);
        var boot = back ? Shade(Boots) : Boots;
        // The boot starts halfway down the shin, and the cuff crosses it there at right angles to
        // the shin.
        var mid = new SKPoint((knee.X + foot.X) / 2, (knee.Y + foot.Y) / 2);
        Chain(c, 0.105f, boot, mid, foot);
        // The toe points forward (left) from the ankle, turned with the shin.
        var toe = At(foot, a.Lower - 90, 0.07f);
        Limb(c, foot, toe, 0.085f, boot);
        using var cuff = Stroke(Trim, 0.03f);
        c.DrawLine(At(mid, a.Lower - 90, 0.05f), At(mid, a.Lower + 90, 0.05f), cuff);
    }

    private static void Arm(SKCanvas c, SKPoint shoulder, (float Upper, float Lower) a, bool back, bool glow)
    {
        var elbow = At(shoulder, a.Upper, 0.18f);
        var hand = At(elbow, a.Lower, 0.16f);
        Chain(c, 0.09f, back ? Shade(Sleeve) : Sleeve, shoulder, elbow);
        Chain(c, 0.075f, back ? Shade(Skin) : Skin, elbow, hand);
        Ellipse(c, hand.X, hand.Y, 0.05f, 0.05f, back ? Shade(Skin) : Skin);
        if (!glow) return;
        using var g = new SKPaint { IsAntialias = true, Shader = Radial(hand.X, hand.Y, 0.2f, new SKColor(255, 250, 210, 230), new SKColor(255, 200, 120, 0)) };
        c.DrawCircle(hand.X, hand.Y, 0.2f, g);
    }

    /// <summary>
    /// The two lower corners hang at flow + 25 and flow - 15, so the default Flow of 25 puts them
    /// at 50 and 10. The corner turned further is also the longer one, 0.68 against 0.6.
    /// </summary>
    private static void CapeShape(SKCanvas c, SKPoint neck, float flow)
    {
        var tip = At(new SKPoint(neck.X + 0.05f, neck.Y + 0.05f), flow + 25, 0.68f);
        var tip2 = At(new SKPoint(neck.X + 0.12f, neck.Y + 0.05f), flow - 15, 0.6f);
        using var path = Blob(neck.X - 0.08f, neck.Y, neck.X + 0.12f, neck.Y - 0.02f, tip2.X, tip2.Y, (tip.X + tip2.X) / 2 + 0.04f, (tip.Y + tip2.Y) / 2 + 0.04f, tip.X, tip.Y, neck.X - 0.02f, neck.Y + 0.3f);
        Shape(c, path, Cape, true, 0.06f);
    }

    private static void Body(SKCanvas c, SKPoint neck, SKPoint hip)
    {
        using var torso = Blob(neck.X - 0.11f, neck.Y + 0.02f, neck.X + 0.11f, neck.Y + 0.02f, hip.X + 0.13f, hip.Y, hip.X + 0.2f, hip.Y + 0.13f, hip.X, hip.Y + 0.17f, hip.X - 0.2f, hip.Y + 0.13f, hip.X - 0.13f, hip.Y);
        Shape(c, torso, Tunic, true, 0.06f);
        using var belt = Stroke(Trim, 0.04f);
        c.DrawLine(hip.X - 0.13f, hip.Y - 0.04f, hip.X + 0.13f, hip.Y - 0.04f, belt);
        using var hem = Stroke(Trim, 0.025f);
        c.DrawLine(hip.X - 0.18f, hip.Y + 0.12f, hip.X + 0.18f, hip.Y + 0.12f, hem);
        UiArt.Gem(c, neck.X - 0.01f, neck.Y + 0.05f, 0.04f, Iris);
    }

    /// <summary>
    /// Turns about a point 0.2 below the head's centre, near the neck, so a tilt swings the head
    /// sideways as well as turning it. The ponytail lies inside this turn and follows HeadTilt; the
    /// cape does not.
    /// </summary>
    private static void Head(SKCanvas c, SKPoint h, Pose p)
    {
        c.Save();
        c.RotateDegrees(p.HeadTilt, h.X, h.Y + 0.2f);
        // Ponytail and back hair first, then the face, then the fringe.
        var root = new SKPoint(h.X + 0.2f, h.Y - 0.12f);
        var tail = At(root, p.Flow, 0.5f);
        var mid = At(root, p.Flow - 15, 0.28f);
        using (var pony = Blob(root.X - 0.05f, root.Y - 0.07f, mid.X + 0.06f, mid.Y - 0.04f, tail.X, tail.Y, mid.X - 0.05f, mid.Y + 0.06f, root.X - 0.02f, root.Y + 0.08f))
            Shape(c, pony, Hair, true, 0.05f);
        Ellipse(c, h.X + 0.03f, h.Y + 0.02f, 0.31f, 0.3f, Hair);
        using (var face = Blob(h.X - 0.27f, h.Y - 0.02f, h.X - 0.2f, h.Y + 0.2f, h.X, h.Y + 0.27f, h.X + 0.16f, h.Y + 0.18f, h.X + 0.2f, h.Y, h.X, h.Y - 0.18f))
            Shape(c, face, Skin, true, 0.04f);
        using (var blush = Fill(Hex("#ff9f9f").WithAlpha(120)))
        {
            c.DrawOval(h.X - 0.2f, h.Y + 0.1f, 0.045f, 0.025f, blush);
            c.DrawOval(h.X + 0.07f, h.Y + 0.1f, 0.045f, 0.025f, blush);
        }
        EyePair(c, h, p.Eyes);
        MouthShape(c, new SKPoint(h.X - 0.08f, h.Y + 0.17f), p.Mouth);
        using (var fringe = Blob(h.X - 0.3f, h.Y - 0.02f, h.X - 0.22f, h.Y - 0.22f, h.X, h.Y - 0.31f, h.X + 0.25f, h.Y - 0.2f, h.X + 0.3f, h.Y + 0.04f,
                   h.X + 0.18f, h.Y - 0.06f, h.X + 0.02f, h.Y - 0.1f, h.X - 0.09f, h.Y - 0.05f, h.X - 0.2f, h.Y - 0.1f))
            Shape(c, fringe, Hair, true, 0.04f);
        using (var shine = Stroke(HairLight.WithAlpha(200), 0.025f)) c.DrawArc(SKRect.Create(h.X - 0.2f, h.Y - 0.28f, 0.3f, 0.2f), 200, 60, false, shine);
        UiArt.Gem(c, h.X + 0.19f, h.Y - 0.16f, 0.05f, Trim);
        c.Restore();
    }

    private static void EyePair(SKCanvas c, SKPoint h, Eyes eyes)
    {
        // Each pair is an eye's centre x and half width. Comparing x with h.X further down tells
        // the front eye from the back one.
        foreach (var (x, w) in new[] { (h.X - 0.14f, 0.045f), (h.X + 0.03f, 0.04f) })
        {
            var y = h.Y + 0.04f;
            switch (eyes)
            {
                case Eyes.Closed:
                    using (var l = Stroke(Line, 0.022f)) c.DrawArc(SKRect.Create(x - w, y - 0.02f, w * 2, 0.05f), 10, 160, false, l);
                    break;
                case Eyes.Wince:
                    using (var l = Stroke(Line, 0.022f)) { c.DrawLine(x - w, y - 0.03f, x + w, y, l); c.DrawLine(x + w, y, x - w, y + 0.03f, l); }
                    break;
                default:
                    var tall = eyes == Eyes.Surprised ? 0.075f : 0.065f;
                    using (var white = Fill(SKColors.White)) c.DrawOval(x, y, w, tall, white);
                    using (var iris = Fill(Iris)) c.DrawOval(x - 0.008f, y + 0.008f, w * 0.8f, tall * 0.82f, iris);
                    using (var pupil = Fill(Line)) c.DrawOval(x - 0.01f, y + 0.012f, w * 0.38f, tall * 0.45f, pupil);
                    using (var hi = Fill(SKColors.White)) c.DrawOval(x - 0.018f, y - 0.02f, 0.014f, 0.016f, hi);
                    using (var lid = Stroke(Line, 0.02f))
                    {
                        c.DrawArc(SKRect.Create(x - w, y - tall, w * 2, tall * 2), 195, 150, false, lid);
                        // The added 0.02 lowers one end of the brow, as y grows downward. Here it
                        // is the inner end of each eye, which gives a stern look; for Sad it is
                        // the outer end.
                        if (eyes == Eyes.Determined) c.DrawLine(x - w, y - tall - 0.03f + (x < h.X ? 0.0f : 0.02f), x + w, y - tall - 0.03f + (x < h.X ? 0.02f : 0f), lid);
                        if (eyes == Eyes.Sad) c.DrawLine(x - w, y - tall - 0.02f + (x < h.X ? 0.02f : 0f), x + w, y - tall - 0.02f + (x < h.X ? 0f : 0.02f), lid);
                    }
                    break;
            }
        }
    }

    /// <summary>
    /// Arc angles run clockwise from the right, so 20 to 160 traces the lower half for a smile and
    /// 200 to 340 the upper half for a frown. O and Open share one case and differ just in their
    /// radii.
    /// </summary>
    private static void MouthShape(SKCanvas c, SKPoint m, Mouth mouth)
    {
        using var l = Stroke(Line, 0.018f);
        switch (mouth)
        {
            case Mouth.Smile: c.DrawArc(SKRect.Create(m.X - 0.04f, m.Y - 0.03f, 0.08f, 0.05f), 20, 140, false, l); break;
            case Mouth.Grin:
                using (var f = Fill(Hex("#b8344a"))) c.DrawArc(SKRect.Create(m.X - 0.045f, m.Y - 0.03f, 0.09f, 0.07f), 0, 180, true, f);
                break;
            case Mouth.Small: c.DrawLine(m.X - 0.02f, m.Y, m.X + 0.02f, m.Y, l); break;
            case Mouth.Frown: c.DrawArc(SKRect.Create(m.X - 0.035f, m.Y, 0.07f, 0.05f), 200, 140, false, l); break;
            case Mouth.O:
            case Mouth.Open:
                using (var f = Fill(Hex("#b8344a"))) c.DrawOval(m.X, m.Y + 0.005f, mouth == Mouth.O ? 0.022f : 0.035f, mouth == Mouth.O ? 0.028f : 0.03f, f);
                c.DrawOval(m.X, m.Y + 0.005f, mouth == Mouth.O ? 0.022f : 0.035f, mouth == Mouth.O ? 0.028f : 0.03f, l);
                break;
        }
    }
}
