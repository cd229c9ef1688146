using Vessaro.Core;

namespace Vessaro.Windows;

/// <summary>
/// The last word on a price or cost read from the tables before it is paid: taking a negative amount
/// would pay the player for buying, so such a purchase is refused and logged. The content check refuses
/// these at build time; this guards against a table override in the data folder.
/// </summary>
public static class PriceCheck
{
    /// <summary>True when <paramref name="amount"/> can be paid; false, logged with <paramref name="what"/>, when it is negative (or no number).</summary>
    public static bool Payable(float amount, string what)
    {
        if (amount >= 0f) return true;
        Loger.Error("====" + what + " asks for a negative amount " + amount.ToString(System.Globalization.CultureInfo.InvariantCulture)
                    + "; refused, nothing paid and nothing given====");
        return false;
    }
}
