using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Engine;

namespace Game.Replays;

/// <summary>
/// A SHA-256 over the content that changes play: scenes, prefabs, levels, story scripts and texts, animations,
/// effects and physics layers. Art, music and sound are left out, so a new picture does not void the replays.
/// </summary>
public static class ContentFingerprint
{
    public static readonly string[] PlayFolders = ["Event", "animation", "effects", "lang", "levels", "physics", "prefabs", "scenes"];

    /// <summary>64 lowercase hexadecimal digits.</summary>
    public static string Of(ContentStore content)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<byte> length = stackalloc byte[8];
        foreach (var path in PlayFolders.SelectMany(f => content.List(f)))
        {
            var bytes = content.ReadBytes(path);
            sha.AppendData(Encoding.UTF8.GetBytes(path + "\0"));
            BinaryPrimitives.WriteInt64LittleEndian(length, bytes.Length);
            sha.AppendData(length);
            sha.AppendData(bytes);
        }
        return Convert.ToHexStringLower(sha.GetHashAndReset());
    }
}
