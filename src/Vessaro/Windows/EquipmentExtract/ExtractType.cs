namespace Vessaro.Windows;

/// <summary>How a chest offer is paid: a rewarded video or diamonds (the ten-draw kind is never offered).</summary>
public enum ExtractType
{
    FREE = 0,
    PURCHASE = 1,
    TENPURCHASE = 2,
}
