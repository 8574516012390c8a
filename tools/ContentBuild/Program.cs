/*
 * Finds the repository root above the executable, then either prints the sound report alone or
 * runs the full build and ends with that report, whose result becomes the exit code. Wrong
 * arguments return 2, and format or data errors return 1.
 */
using ContentBuild.Build;
using ContentBuild.Sound;

// Rebuilds every built content file from the sources in tools/ContentBuild/sources and the drawing code.
var root = BuildContext.FindRepoRoot(AppContext.BaseDirectory);
var contentDir = Path.Combine(root, "content");
if (args is ["--sound-report", ..])
    return SoundReport.Print(args.Length > 1 ? args[1] : contentDir, Console.Out);
if (args.Length > 0 && args is not ["--content", _])
{
    Console.Error.WriteLine("usage: ContentBuild [--content DIR] | --sound-report [CONTENT_DIR]");
    return 2;
}
if (args is ["--content", var dir]) contentDir = Path.GetFullPath(dir);
var ctx = new BuildContext(root, contentDir, Path.Combine(root, "tools", "ContentBuild", "out"));
try
{
    ContentBuilder.BuildAll(ctx, Console.Out);
}
catch (AggregateException e) when (e.InnerExceptions.All(x => x is FormatException or InvalidDataException))
{
    // Reached only if the inner exceptions are all format or data errors; one of another type lets
    // the whole aggregate escape.
    foreach (var x in e.InnerExceptions) Console.Error.WriteLine("error: " + x.Message);
    return 1;
}
catch (Exception e) when (e is FormatException or InvalidDataException)
{
    Console.Error.WriteLine("error: " + e.Message);
    return 1;
}
return SoundReport.Print(contentDir, Console.Out);
