using System.Security.Cryptography;
using Engine;

namespace Game;

public sealed partial class AssetBundleManager
{
    /// <summary>
    /// The package inside an encrypted wrapper: its payload (the asset named like the package) decrypted and read as
    /// a package. A wrapper without a payload is used as it is; null when the payload does not decrypt to a package.
    /// </summary>
    public static ContentPackage? DecryptingAssetBundle(ContentPackage bundle) => Opened(bundle, Decrypt(bundle));

    /// <summary>What decrypting a wrapper gave: the inner package, or why there is none.</summary>
    private sealed record Decrypted(bool HasPayload, ContentPackage? Inner, string? Failure);

    // Only reads the wrapper and computes (no log, no change to the content), so the download routine runs it on
    // the thread pool: deciphering and inflating a large package would otherwise hold up frames.
    private static Decrypted Decrypt(ContentPackage bundle)
    {
        if (bundle.ReadAsset(bundle.Name) is not { } payload) return new Decrypted(false, null, null);
        try
        {
            return new Decrypted(true, ContentPackage.Load(AESCryption.Decryption(payload)), null);
        }
        catch (Exception ex) when (ex is CryptographicException or InvalidDataException)
        {
            return new Decrypted(true, null, ex.Message);
        }
    }

    /// <summary>Takes the outcome of <see cref="Decrypt"/> into use on the main thread, with its log line.</summary>
    private static ContentPackage? Opened(ContentPackage bundle, Decrypted decrypted)
    {
        if (!decrypted.HasPayload)
        {
            Log.Warning("[" + bundle.Name + "] inner asset is Null.");
            return bundle;
        }
        Runtime.Current.Content.Unmount(bundle);
        if (decrypted.Inner is { } inner)
        {
            Log.Info("[" + inner.Name + "] is decryped.");
            return inner;
        }
        Log.Error($"[{bundle.Name}] could not be opened: {decrypted.Failure}");
        return null;
    }
}
