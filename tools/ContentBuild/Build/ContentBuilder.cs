/*
 * Runs the content build as a fixed sequence of timed steps that share one BuildContext. The steps
 * run one after another on the calling thread, so an exception in one ends the build there and
 * leaves the later ones unrun.
 */
using System.Diagnostics;
using ContentBuild.Art;
using ContentBuild.Sound;

namespace ContentBuild.Build;

/// <summary>The whole build, step by step; the manifest is written last.</summary>
public static class ContentBuilder
{
    public static void BuildAll(BuildContext ctx, TextWriter log)
    {
        Step(log, "font", () => FontBuild.Run(ctx, log));
        // Set after the font step, which may have just rewritten the font file, and before the art
        // steps.
        ContactSheet.LabelFont = new SkiaSharp.SKFont(Lettering.Face(ctx), 12);
        Step(log, "sound", () => SoundBuild.Run(ctx));
        Step(log, "ui", () => UiArt.Build(ctx));
        Step(log, "scenery", () => Scenery.Build(ctx));
        Step(log, "heroine", () => HeroineAnim.Build(ctx));
        Step(log, "title", () => TitleArt.Build(ctx));
        Step(log, "how-to", () => HowtoArt.Build(ctx));
        Step(log, "monsters", () => Monsters.Build(ctx));
        Step(log, "bosses", () => Bosses.Build(ctx));
        Step(log, "props", () => Props.Build(ctx));
        Step(log, "effects", () => Effects.Build(ctx));
        Step(log, "portraits", () => Portraits.Build(ctx));
        Step(log, "mock-ups", () => Mockups.Build(ctx));
        // Reached only when no step threw, so a failed build does not replace the manifest here.
        ctx.WriteJson("manifest.json", ctx.Manifest.Kinds);
    }

    private static void Step(TextWriter log, string name, Action run)
    {
        var sw = Stopwatch.StartNew();
        run();
        log.WriteLine($"{name}: {sw.Elapsed.TotalSeconds:F1} s");
    }
}
