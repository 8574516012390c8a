namespace ContentBuild.Build;

/// <summary>
/// Ships the Japanese face of Debian's Noto Sans CJK collection (fonts-noto-cjk) as a stand-alone OpenType file
/// with its licence. Without the collection installed the committed copy is kept as it is.
/// </summary>
public static class FontBuild
{
    public const string Collection = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";
    public const string LicenceSource = "/usr/share/doc/fonts-noto-cjk/copyright";
    public const string FontPath = "fonts/NotoSansCJKjp-Regular.otf";
    public const string LicencePath = "fonts/OFL.txt";

    public static void Run(BuildContext ctx, TextWriter log)
    {
        // Registered before the installation check, so the manifest lists the font even when the
        // committed file is kept.
        ctx.Manifest.Add("font", "NotoSansCJKjp-Regular", FontPath);
        if (!File.Exists(Collection))
        {
            log.WriteLine($"font: {Collection} not installed; keeping the committed {FontPath}");
            return;
        }
        ctx.Write(FontPath, Engine.FontFaceExtractor.Extract(File.ReadAllBytes(Collection), 0));
        var copyright = File.ReadAllLines(LicenceSource);
        var ofl = Array.FindIndex(copyright, l => l.Contains("SIL OPEN FONT LICENSE Version 1.1"));
        // The search starts at the licence heading, so stanzas above it cannot end the excerpt
        // early; with no later stanza it runs to the end of the file.
        var end = Array.FindIndex(copyright, ofl, l => l.StartsWith("License:") || l.StartsWith("Files:"));
        if (end < 0) end = copyright.Length;
        // Debian indents licence text by one space and writes a blank line as " .". The space has
        // to go first, so that " ." becomes "." and then an empty line.
        var text = "Noto Sans CJK JP, Regular (the Japanese face of NotoSansCJK-Regular.ttc, Debian package fonts-noto-cjk).\n"
            + "Copyright 2014-2021 Adobe (http://www.adobe.com/), with Reserved Font Name 'Source'; Debian lists: 2010-2012, Google Corporation.\n"
            + "Licensed under the SIL Open Font License, Version 1.1:\n\n"
            + string.Join('\n', copyright[ofl..end].Select(l => l.StartsWith(' ') ? l[1..] : l).Select(l => l == "." ? "" : l)).TrimEnd() + "\n";
        ctx.Write(LicencePath, System.Text.Encoding.UTF8.GetBytes(text));
    }
}
