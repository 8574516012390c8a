/*
 * Checks encrypted packages at two levels: the cipher and its key derivation on their own, then
 * AssetBundleManager downloading wrapped packages from an in-memory PackageSite. The tests share
 * the static AESCryption.Config, set by the constructor and reset by Dispose, so a payload opens
 * only under the password and salt it was sealed with. The download tests publish packages, set
 * the downloader, initialize the manager, then run frames until the callback reports.
 */
using System.Security.Cryptography;
using Engine;

namespace Game.Tests;

public class PackageDecryptionTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so a password changed inside one test does not
    /// reach the next.
    /// </summary>
    public PackageDecryptionTests() => AESCryption.Config = new AESConfig { password = "ascent-pass", salt = "tower-salt" };

    public void Dispose() => AESCryption.Config = new AESConfig();

    [Fact]
    public void A_whole_block_of_input_gains_a_padding_block_and_decrypts_back_the_same_on_every_run()
    {
        var input = Enumerable.Range(0, 32).Select(i => (byte)i).ToArray();
        var sealedBytes = AESCryption.Encryption(input);

        // The padding block is 32 bytes, as long as the vector: 32 bytes in give 32 + 32 = 64 out.
        Assert.Equal(64, sealedBytes.Length);
        Assert.Equal(sealedBytes, AESCryption.Encryption(input));
        Assert.Equal(input, AESCryption.Decryption(sealedBytes));

        // Another password fails the padding check or yields other bytes, never the input.
        AESCryption.Config = new AESConfig { password = "other", salt = "tower-salt" };
        byte[]? opened = null;
        try { opened = AESCryption.Decryption(sealedBytes); } catch (CryptographicException) { }
        Assert.NotEqual(input, opened);
    }

    [Fact]
    public void Key_and_vector_are_pbkdf2_sha1_over_the_password_and_salt()
    {
        // Made with: openssl kdf -keylen 64 -kdfopt digest:SHA1 -kdfopt pass:ascent-pass -kdfopt salt:tower-salt -kdfopt iter:1000 PBKDF2
        var expected = Convert.FromHexString(OpenSslPbkdf2);
        // One 64-byte derivation is split in half: bytes 0 to 31 are the key, 32 to 63 the vector.
        var (key, iv) = AESCryption.DeriveKeyAndVector(AESCryption.Config);
        Assert.Equal(expected[..32], key);
        Assert.Equal(expected[32..], iv);
    }

    private const string OpenSslPbkdf2 = "14D357917AF101D7D607FA5B0D930D1B05A5B1B638D76FBE7A2E7FBDF4C8C9AAC798A13F8E2C6EFB303A9D201EAF6044F4CAFC86A5BA1266ED6A79D2CD7B33B2";

    private const string Base = "http://site/nuvo/assets/1.0.0/Android/";

    /// <summary>
    /// The empty entry named CRYPTO_SIGN + name marks the wrapper, and the payload sits beside it
    /// under the plain name. A null payload leaves the marker alone.
    /// </summary>
    private static byte[] Wrapper(string name, byte[]? payload) =>
        ContentPackage.Build(name, payload is null
            ? new Dictionary<string, byte[]> { [AssetBundleManager.CRYPTO_SIGN + name] = [] }
            : new Dictionary<string, byte[]> { [AssetBundleManager.CRYPTO_SIGN + name] = [], [name] = payload });

    [Fact]
    public void Encrypted_packages_are_opened_plain_ones_and_wrappers_without_payload_are_used_as_downloaded()
    {
        var site = new PackageSite(Base);
        site.Publish("level7", Wrapper("level7", AESCryption.Encryption(PackageSite.Package("level7", "Level7"))));
        site.Publish("plain", PackageSite.Package("plain"));
        site.Publish("hollow", Wrapper("hollow", null));
        using var engine = new GameTestEngine();
        engine.Runtime.Packages.Downloader = site;
        AssetBundleManager.Initialize(Base, 1);

        var done = false;
        // Once a report says complete, done stays true whatever later reports say.
        AssetBundleManager.DownloadAssetBundle(["level7", "plain", "hollow"], (_, _, complete, _) => done |= complete);
        OnlineGame.RunUntil(engine, () => done, "the download");

        Assert.True(done);
        Assert.True(AssetBundleManager.GetAssetBundle("level7", "Level7")!.IsScenePackage);
        engine.Runtime.Scenes.Load("Level7");
        Assert.NotNull(engine.Runtime.Find("/Level7Root"));
        Assert.True(AssetBundleManager.Contains("plain", "plain"));
        // With no payload to open, the wrapper itself stays loaded, so its marker entry can be
        // found.
        Assert.True(AssetBundleManager.Contains("hollow", AssetBundleManager.CRYPTO_SIGN + "hollow"));
        Assert.Contains(engine.Lines, l => l.Message == "[level7] is decryped.");
        Assert.Contains(engine.Lines, l => l.Message == "[hollow] inner asset is Null.");
    }

    [Fact]
    public void A_package_that_does_not_decrypt_stops_the_download_with_an_error()
    {
        var site = new PackageSite(Base);
        // 64 bytes are two whole 32-byte blocks, so the length alone does not rule the payload
        // out.
        site.Publish("level7", Wrapper("level7", new byte[64]));
        using var engine = new GameTestEngine();
        engine.Runtime.Packages.Downloader = site;
        AssetBundleManager.Initialize(Base, 1);

        string? error = null;
        // Keeps the first error reported; later reports cannot replace it.
        AssetBundleManager.DownloadAssetBundle("level7", (_, _, _, e) => error ??= e);
        OnlineGame.RunUntil(engine, () => error != null, "the error");

        Assert.NotNull(error);
        Assert.Null(LevelPackages.ScenePaths("level7", "Level7"));
    }
}
