/*
 * Create turns a password into the text to be stored, Parse turns that text back into an instance,
 * and Matches repeats the derivation with the stored salt and iteration count. BasicCredentials
 * calls Matches only for a header it has not just accepted, because the derivation is slow by
 * design.
 */
using System.Security.Cryptography;
using System.Text;

namespace RankingServer.Auth;

/// <summary>
/// A salted PBKDF2-SHA256 digest of the API password, written as "pbkdf2-sha256:iterations:salt:hash" (Base64),
/// so the server's settings never hold the password itself.
/// </summary>
public sealed class PasswordHash
{
    private const string Scheme = "pbkdf2-sha256";
    /// <summary>
    /// Used for new digests only: Parse takes the count from the text, so changing this leaves
    /// stored digests valid.
    /// </summary>
    private const int DefaultIterations = 100_000;
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    private readonly int _iterations;
    private readonly byte[] _salt;
    private readonly byte[] _hash;

    private PasswordHash(int iterations, byte[] salt, byte[] hash)
    {
        _iterations = iterations;
        _salt = salt;
        _hash = hash;
    }

    public static string Create(string password)
    {
        // A fresh salt makes two calls with the same password give different texts, so compare
        // through Matches, not by text.
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Derive(password, salt, DefaultIterations);
        return $"{Scheme}:{DefaultIterations}:{Convert.ToBase64String(salt)}:{Convert.ToBase64String(hash)}";
    }

    /// <summary>Reads a stored digest; throws <see cref="FormatException"/> naming the problem but never echoing the value.</summary>
    public static PasswordHash Parse(string text)
    {
        var parts = text.Split(':');
        // The length test comes first so that parts[0] and parts[1] exist. Base64 contains no
        // colon, so a well-formed text splits into exactly four.
        if (parts.Length != 4 || parts[0] != Scheme || !int.TryParse(parts[1], out var iterations) || iterations < 1)
            throw new FormatException($"The password hash setting is not of the form {Scheme}:iterations:salt:hash.");
        try
        {
            return new PasswordHash(iterations, Convert.FromBase64String(parts[2]), Convert.FromBase64String(parts[3]));
        }
        catch (FormatException)
        {
            throw new FormatException("The password hash setting has a salt or hash that is not Base64.");
        }
    }

    public bool Matches(string password) =>
        CryptographicOperations.FixedTimeEquals(Derive(password, _salt, _iterations, _hash.Length), _hash);

    private static byte[] Derive(string password, byte[] salt, int iterations, int length = HashBytes) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, length);
}
