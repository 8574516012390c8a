using System.Text;

namespace Game;

/// <summary>
/// application/x-www-form-urlencoded as browsers write it: UTF-8 bytes, letters, digits and "*-._" kept, space as
/// "+", every other byte as %XX in upper case. Used for query values, form bodies and the player id in paths.
/// </summary>
public static class FormEncoding
{
    public static string Encode(string value)
    {
        var text = new StringBuilder(value.Length);
        foreach (var b in Encoding.UTF8.GetBytes(value))
        {
            if (char.IsAsciiLetterOrDigit((char)b) || b is (byte)'*' or (byte)'-' or (byte)'.' or (byte)'_') text.Append((char)b);
            else if (b == (byte)' ') text.Append('+');
            else text.Append('%').Append(b.ToString("X2"));
        }
        return text.ToString();
    }

    /// <summary>"k1=v1&amp;k2=v2" in the given order; values are encoded, keys only when <paramref name="encodeKeys"/>.</summary>
    public static string Join(IEnumerable<KeyValuePair<string, string>> parameters, bool encodeKeys) =>
        string.Join("&", parameters.Select(p => (encodeKeys ? Encode(p.Key) : p.Key) + "=" + Encode(p.Value)));
}
