/*
 * Packs scene and level files from the repository's content folder into named packages and writes
 * each beside a small text manifest. Options are parsed first, because the default output folder
 * depends on the version and the cipher settings are loaded only for encryption. Each package is
 * then built, wrapped a second time if encrypted, checksummed and written.
 */
using System.IO.Hashing;
using Engine;
using Game;

// Publishes the game's scenes as asset packages for the download site: one package per name the boot scene
// fetches, each with a manifest carrying its CRC, optionally encrypted with the package cipher's settings.
var repo = FindRepoRoot();
var version = AppVersion.Current;
string? output = null;
var encrypt = false;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--out": output = args[++i]; break;
        case "--version": version = args[++i]; break;
        case "--encrypt": encrypt = true; break;
        default:
            Console.Error.WriteLine("Usage: PackContent [--out FOLDER] [--version V] [--encrypt]");
            return 2;
    }
}
// Resolved after parsing so that a version given with --version also names the default folder.
output ??= Path.Combine(repo, "src", "Server", "download", "assets", version, Initializer.PlatformFolder);
Directory.CreateDirectory(output);
var content = new ContentStore(Path.Combine(repo, "content"));
// Set once here, before the loop below makes its first call to Encryption.
if (encrypt) AESCryption.Config = AESConfig.Load(content);

// Maps a package name to its main files. The boot package takes the title scene only when the
// content has one, so its absence is not an error.
var packages = new Dictionary<string, string[]>
{
    ["systemscene"] = ["scenes/SystemScene.scene.json", .. content.Exists("scenes/TitleScene.scene.json") ? ["scenes/TitleScene.scene.json"] : Array.Empty<string>()],
    ["mainscene"] = ["scenes/MainScene.scene.json"],
};
for (var level = 1; level <= 4; level++) packages["level" + level] = [$"levels/Level{level}.tmj"];

foreach (var (name, scenes) in packages)
{
    // Keyed by content path; the tilesets a .tmj map mentions by file name are added to the same
    // dictionary below.
    var files = scenes.ToDictionary(s => s, content.ReadBytes);
    // A map's tilesets travel with it.
    foreach (var tileset in content.List("levels/tilesets", "*.tsj").Where(t => scenes.Any(s => s.EndsWith(".tmj") && content.ReadText(s).Contains(Path.GetFileName(t)))))
        files[tileset] = content.ReadBytes(tileset);
    var bytes = ContentPackage.Build(name, files, scenes);
    // The finished package becomes one encrypted entry of an outer package with the same name. The
    // empty entry, its name prefixed with CRYPTO_SIGN, sits beside it as a marker.
    if (encrypt)
        bytes = ContentPackage.Build(name, new Dictionary<string, byte[]>
        {
            [AssetBundleManager.CRYPTO_SIGN + name] = [],
            [name] = AESCryption.Encryption(bytes),
        });
    File.WriteAllBytes(Path.Combine(output, name), bytes);
    // Taken over the final bytes, after any encryption, so it matches the file on disk.
    var crc = Crc32.HashToUInt32(bytes);
    // The file count is that of the inner package even when encrypted: a map with two tilesets
    // gives 3, not the wrapper's 2 entries.
    File.WriteAllText(Path.Combine(output, name + ".manifest"), $"ManifestFileVersion: 0\nCRC: {crc}\nFiles: {files.Count}\n");
    Console.WriteLine($"{name,-12} {bytes.Length,9} bytes  CRC {crc,10}  {string.Join(", ", files.Keys)}");
}
Console.WriteLine($"Packages of version {version} written to {output}{(encrypt ? " (encrypted)" : "")}.");
return 0;

static string FindRepoRoot()
{
    // Searches upwards from the working directory first and from the program's own folder second;
    // the nearest folder holding the solution file wins.
    foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "EmiliasAscent.slnx"))) return dir.FullName;
    throw new InvalidOperationException("Run this from the game's source folder.");
}
