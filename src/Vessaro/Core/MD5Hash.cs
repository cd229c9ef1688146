/*
 * Hashes text (as UTF-8), bytes or streams and compares digests, treating null input as empty
 * input.
 */
using System.Security.Cryptography;
using System.Text;

namespace Vessaro.Core;

/// <summary>MD5 digests as 32 lower-case hexadecimal digits.</summary>
public static class MD5Hash
{
    public static string Get(string? input) => Get(Encoding.UTF8.GetBytes(input ?? string.Empty));

    public static string Get(byte[]? input) => Convert.ToHexStringLower(MD5.HashData(input ?? []));

    public static string Get(Stream? input)
    {
        if (input == null) return Get(Array.Empty<byte>());
        // Reads from the stream's current position to its end without rewinding, so the caller
        // must reset Position before hashing it again.
        return Convert.ToHexStringLower(MD5.HashData(input));
    }

    public static bool Verify(string? input, string? hash) => Same(Get(input), hash);
    public static bool Verify(byte[]? input, string? hash) => Same(Get(input), hash);
    public static bool Verify(Stream? input, string? hash) => Same(Get(input), hash);

    /// <summary>
    /// Ignoring case accepts upper-case hex; a null hash does not match.
    /// </summary>
    private static bool Same(string digest, string? hash) => string.Equals(digest, hash, StringComparison.OrdinalIgnoreCase);
}
