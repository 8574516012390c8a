using System.Security.Cryptography;
using System.Text;

namespace RankingServer.Auth;

/// <summary>
/// Checks the HTTP Basic header of a request against the configured API user and password digest, in constant time.
/// </summary>
public sealed class BasicCredentials
{
    private const string Prefix = "Basic ";

    private readonly byte[] _userDigest;
    private readonly PasswordHash _password;
    // Digest of the last header that passed the full check: later requests with the same header skip the slow PBKDF2.
    private byte[]? _acceptedHeaderDigest;

    public BasicCredentials(string userName, PasswordHash password)
    {
        _userDigest = Digest(userName);
        _password = password;
    }

    /// <summary>Whether the header is the one that last passed the full check: no password derivation.</summary>
    public bool IsVerified(string? header) =>
        !string.IsNullOrEmpty(header) && Volatile.Read(ref _acceptedHeaderDigest) is { } accepted &&
        CryptographicOperations.FixedTimeEquals(Digest(header), accepted);

    public bool Accepts(string? header)
    {
        if (string.IsNullOrEmpty(header)) return false;
        if (IsVerified(header)) return true;
        if (!TryDecode(header, out var user, out var password)) return false;
        // Both checks always run, so the reply time does not tell which part was wrong.
        var userMatches = CryptographicOperations.FixedTimeEquals(Digest(user), _userDigest);
        var passwordMatches = _password.Matches(password);
        if (!(userMatches && passwordMatches)) return false;
        Volatile.Write(ref _acceptedHeaderDigest, Digest(header));
        return true;
    }

    // The client encodes "user:password" as ISO-8859-1 before Base64, so that is how it is read back.
    private static bool TryDecode(string header, out string user, out string password)
    {
        user = password = "";
        if (!header.StartsWith(Prefix, StringComparison.OrdinalIgnoreCase)) return false;
        byte[] bytes;
        try { bytes = Convert.FromBase64String(header[Prefix.Length..].Trim()); }
        catch (FormatException) { return false; }
        var text = Encoding.Latin1.GetString(bytes);
        var colon = text.IndexOf(':');
        if (colon < 0) return false;
        user = text[..colon];
        password = text[(colon + 1)..];
        return true;
    }

    private static byte[] Digest(string text) => SHA256.HashData(Encoding.UTF8.GetBytes(text));
}
