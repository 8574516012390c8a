using System.Security.Cryptography;
using System.Text;
using Engine;
using Org.BouncyCastle.Crypto;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Modes;
using Org.BouncyCastle.Crypto.Paddings;
using Org.BouncyCastle.Crypto.Parameters;

namespace Game;

/// <summary>
/// The cipher of encrypted asset packages: Rijndael with a 256-bit key and a 256-bit block (not AES, whose block is
/// 128 bits) in CBC mode with PKCS#7 padding; key and vector come from PBKDF2-HMAC-SHA1 (1000 rounds) over the
/// configured password and salt. The ciphertext carries no header or vector of its own.
/// </summary>
public static class AESCryption
{
    public const int BLOCK_SIZE = 256;
    public const int KEY_SIZE = 256;
    private const int Iterations = 1000;

    /// <summary>The configuration in use: read from the engine's content on first use; tests and tools may set it.</summary>
    public static AESConfig Config
    {
        get => field ??= AESConfig.Load(Runtime.Current.Content);
        set;
    }

    public static byte[] Encryption(byte[] data) => Transform(data, forEncryption: true);

    /// <summary>Throws <see cref="CryptographicException"/> when the data was not made with the same settings.</summary>
    public static byte[] Decryption(byte[] data) => Transform(data, forEncryption: false);

    private static byte[] Transform(byte[] data, bool forEncryption)
    {
        var (key, iv) = DeriveKeyAndVector(Config);
        var cipher = new PaddedBufferedBlockCipher(new CbcBlockCipher(new RijndaelEngine(BLOCK_SIZE)), new Pkcs7Padding());
        cipher.Init(forEncryption, new ParametersWithIV(new KeyParameter(key), iv));
        try
        {
            return cipher.DoFinal(data);
        }
        catch (Exception ex) when (ex is InvalidCipherTextException or DataLengthException)
        {
            throw new CryptographicException("The package does not decrypt with these settings: " + ex.Message, ex);
        }
    }

    public static (byte[] Key, byte[] Vector) DeriveKeyAndVector(AESConfig config)
    {
        var bytes = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(config.Password), Encoding.UTF8.GetBytes(config.Salt), Iterations,
            HashAlgorithmName.SHA1, KEY_SIZE / 8 + BLOCK_SIZE / 8);
        return (bytes[..(KEY_SIZE / 8)], bytes[(KEY_SIZE / 8)..]);
    }
}
