using System.Security.Cryptography;
using Engine;

namespace Game;

public sealed partial class AssetBundleManager
{
    /// <summary>
    /// The package inside an encrypted wrapper: its payload (the asset named like the package) decrypted and read as
    /// a package. A wrapper without a payload is used as it is; null when the payload does not decrypt to a package.
    /// </summary>
    public static ContentPackage? DecryptingAssetBundle(ContentPackage bundle)
    {
        if (bundle.ReadAsset(bundle.Name) is not { } payload)
        {
            Log.Warning("[" + bundle.Name + "] inner asset is Null.");
            return bundle;
        }
        Runtime.Current.Content.Unmount(bundle);
        try
        {
            var inner = ContentPackage.Load(AESCryption.Decryption(payload));
            Log.Info("[" + inner.Name + "] is decryped.");
            return inner;
        }
        catch (Exception ex) when (ex is CryptographicException or InvalidDataException)
        {
            Log.Error($"[{bundle.Name}] could not be opened: {ex.Message}");
            return null;
        }
    }
}
