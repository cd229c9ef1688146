using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Vessaro.Engine.Storage;

namespace Vessaro.CrashTest;

/// <summary>
/// A digest of everything a settings store holds (every key with its kind and value), the same for the
/// values in memory before a write and for the values read back from the file afterwards.
/// </summary>
public static class ProfileDigest
{
    public static string Of(SettingsStore store)
    {
        var text = new StringBuilder();
        foreach (var key in store.Keys.OrderBy(k => k, StringComparer.Ordinal))
        {
            text.Append(key).Append('\u0001');
            // The store keeps each value with its kind; a kind's getter gives the value only for its own kind.
            if (store.GetInt(key, 1) == store.GetInt(key, 2))
                text.Append("i:").Append(store.GetInt(key).ToString(CultureInfo.InvariantCulture));
            else if (BitConverter.SingleToInt32Bits(store.GetFloat(key, 1f)) == BitConverter.SingleToInt32Bits(store.GetFloat(key, 2f)))
                text.Append("f:").Append(BitConverter.SingleToInt32Bits(store.GetFloat(key)).ToString(CultureInfo.InvariantCulture));
            else
                text.Append("s:").Append(store.GetString(key));
            text.Append('\u0002');
        }
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString()));
        return Convert.ToHexString(hash, 0, 8).ToLowerInvariant();
    }

    /// <summary>What the store's continue record offers.</summary>
    public static ContinueOffer Offer(SettingsStore store) => ContinueOffer.FromRecord(store.GetString("continue", ""));
}
