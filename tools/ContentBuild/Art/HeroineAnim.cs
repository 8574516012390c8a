/*
 * Builds the heroine's flipbook states from lists of Pose values. Build's local function S renders
 * each pose through CharacterSprite.Frame, with Heroine.Draw doing the painting, and wraps the
 * frames in an AnimState with a speed and a loop flag. Some states list their poses by hand and
 * others compute them from the frame index. The finished list goes to
 * CharacterSprite.WriteStanding together with the foot line, so the states must all be built
 * before that one call.
 */
using ContentBuild.Build;
using SkiaSharp;

namespace ContentBuild.Art;

/// <summary>The heroine's animation states (names as the game's state machine uses them) as an atlas.</summary>
public static class HeroineAnim
{
    /// <summary>Her body's bottom below its centre (a 1.6-unit-high box), where her feet go.</summary>
    const double Feet = -0.8;

    /// <summary>Frame side in art units: room for her flung-out poses and their rim.</summary>
    const float Cell = 2.4f;

    public static void Build(BuildContext ctx)
    {
        // Draws the poses at once, one square frame each, in the order given. Their count and fps
        // set the length together: Stand has 4 frames at 5 per second, so one round takes 0.8
        // seconds.
        AnimState S(string name, double fps, bool loop, params Pose[] poses) =>
            new(name, poses.Select(p => CharacterSprite.Frame(Cell, Cell, c => Heroine.Draw(c, p))).ToList(), fps, loop);
        // The resting stance is whatever Pose's defaults give. The Stand frames copy it using
        // with, so a changed default alters them, and also the other poses that leave that value
        // out.
        var stand = new Pose();
        // AirLaunch turns 90 degrees a frame, from 0 to -270, a forward tumble since she faces
        // left. Spell's sine takes the values 0, 1, 0, -1, so Y goes -0.03, -0.045, -0.03, -0.015
        // and Flow goes 140, 148, 140, 132, and the last frame leads evenly back to the first.
        // Pray glows in the middle one of its three frames. GameOver does not loop and ends with
        // Lean at 90, lying on her back.
        var states = new List<AnimState>
        {
            S("Stand", 5, true,
                stand, stand with { Y = 0.01f, Flow = 22 }, stand with { Y = 0.02f, Flow = 20, FrontArm = (-8, -22) }, stand with { Y = 0.01f, Flow = 23 }),
            S("Jump", 10, false,
                new Pose { Y = -0.02f, Lean = -8, FrontArm = (-125, -150), BackArm = (160, 170), FrontLeg = (12, 25), BackLeg = (28, 40), Flow = 10, Mouth = Mouth.Open },
                new Pose { Y = -0.04f, Lean = -6, FrontArm = (-120, -145), BackArm = (150, 160), FrontLeg = (-40, 10), BackLeg = (20, 35), Flow = 5, Mouth = Mouth.Grin },
                new Pose { Y = -0.04f, Lean = -4, FrontArm = (-105, -130), BackArm = (130, 150), FrontLeg = (-30, 5), BackLeg = (15, 30), Flow = 15, Mouth = Mouth.Smile }),
            S("Fall", 6, true,
                new Pose { Y = -0.02f, FrontArm = (-120, -100), BackArm = (120, 100), FrontLeg = (-20, 10), BackLeg = (15, 35), Flow = 160, Mouth = Mouth.O },
                new Pose { Y = -0.02f, FrontArm = (-112, -92), BackArm = (128, 108), FrontLeg = (-16, 14), BackLeg = (19, 40), Flow = 168, Mouth = Mouth.O }),
            S("AirLaunch", 14, false, Enumerable.Range(0, 4).Select(i => new Pose
            {
                Spin = -90 * i, Y = -0.05f, FrontArm = (-60, -140), BackArm = (-40, -130), FrontLeg = (-80, 20), BackLeg = (-70, 30),
                Flow = 60, Eyes = Eyes.Determined, Mouth = Mouth.Grin,
            }).ToArray()),
            S("Spell", 8, true, Enumerable.Range(0, 4).Select(i => new Pose
            {
                Y = -0.03f - 0.015f * MathF.Sin(i * MathF.PI / 2), FrontArm = (-75, -95), BackArm = (-60, -85), FrontLeg = (-8, 0), BackLeg = (10, 8),
                Flow = 140 + 8 * MathF.Sin(i * MathF.PI / 2), Eyes = Eyes.Determined, Mouth = Mouth.Small, Glow = true,
            }).ToArray()),
            S("Slide", 8, true,
                new Pose { Y = 0.06f, Lean = 14, FrontArm = (-100, -110), BackArm = (100, 115), FrontLeg = (-60, -80), BackLeg = (40, -20), Flow = 80, Mouth = Mouth.O },
                new Pose { Y = 0.06f, Lean = 12, FrontArm = (-95, -105), BackArm = (105, 118), FrontLeg = (-62, -82), BackLeg = (42, -18), Flow = 85, Mouth = Mouth.O }),
            S("MoveFast", 12, true,
                new Pose { Lean = -55, FrontArm = (40, 55), BackArm = (50, 60), FrontLeg = (35, 45), BackLeg = (45, 60), Flow = 95, Eyes = Eyes.Determined, Mouth = Mouth.Small },
                new Pose { Lean = -55, FrontArm = (44, 58), BackArm = (52, 62), FrontLeg = (40, 50), BackLeg = (48, 64), Flow = 100, Eyes = Eyes.Determined, Mouth = Mouth.Small }),
            S("Damage", 10, true,
                new Pose { Lean = 25, FrontArm = (-150, -130), BackArm = (150, 170), FrontLeg = (-30, 0), BackLeg = (30, 50), Flow = 150, Eyes = Eyes.Wince, Mouth = Mouth.Open, HeadTilt = 12 },
                new Pose { Lean = 30, FrontArm = (-140, -120), BackArm = (160, 175), FrontLeg = (-36, -6), BackLeg = (34, 55), Flow = 160, Eyes = Eyes.Wince, Mouth = Mouth.Open, HeadTilt = 16 }),
            S("GameOver", 6, false,
                new Pose { Lean = 40, FrontArm = (-160, -150), BackArm = (150, 160), FrontLeg = (-25, -5), BackLeg = (25, 40), Flow = 150, Eyes = Eyes.Wince, Mouth = Mouth.Open },
                new Pose { Lean = 70, X = -0.3f, Y = 0.16f, FrontArm = (-170, -160), BackArm = (140, 150), FrontLeg = (-40, -20), BackLeg = (15, 30), Flow = 170, Eyes = Eyes.Closed, Mouth = Mouth.Open },
                new Pose { Lean = 90, X = -0.35f, Y = 0.15f, FrontArm = (-60, -40), BackArm = (60, 40), FrontLeg = (-10, -5), BackLeg = (5, 10), Flow = 180, Eyes = Eyes.Closed, Mouth = Mouth.Frown }),
            S("Pray", 4, true, Enumerable.Range(0, 3).Select(i => new Pose
            {
                Y = 0.14f, FrontArm = (-40, -155), BackArm = (-28, -162), FrontLeg = (-85, 0), BackLeg = (10, 95),
                Flow = 30 + i * 6, Eyes = Eyes.Closed, Mouth = Mouth.Small, Glow = i == 1, HeadTilt = -6,
            }).ToArray()),
            S("Kick", 12, false,
                new Pose { Lean = 8, FrontArm = (-60, -40), BackArm = (110, 100), FrontLeg = (-60, -10), BackLeg = (8, 18), Flow = 60, Eyes = Eyes.Determined, Mouth = Mouth.Grin },
                new Pose { Lean = 14, FrontArm = (-70, -45), BackArm = (125, 110), FrontLeg = (-100, -95), BackLeg = (10, 20), Flow = 75, Eyes = Eyes.Determined, Mouth = Mouth.Open },
                new Pose { Lean = 10, FrontArm = (-65, -42), BackArm = (118, 105), FrontLeg = (-85, -60), BackLeg = (9, 19), Flow = 70, Eyes = Eyes.Determined, Mouth = Mouth.Grin }),
        };
        // One foot line serves the whole set, so a pose that lifts or lowers her does it with its
        // own Y and limbs inside the frame, not by moving this line.
        CharacterSprite.WriteStanding(ctx, "heroine", Feet, states);
    }
}
