namespace Vessaro.Windows;

/// <summary>Which parts of an equipment cell a window shows; combined with bitwise or.</summary>
public static class EquipItemRule
{
    public const int ShowName = 1;
    public const int ShowLevel = 2;
    public const int ShowMagic = 4;
    public const int ShowWearTips = 8;
    public const int ShowNewTips = 16;
}
