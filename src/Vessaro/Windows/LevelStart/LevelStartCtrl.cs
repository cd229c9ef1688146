using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>The depth banner's controller: opened when a depth has been built (and when the first-run help closes).</summary>
public sealed class LevelStartCtrl : WindowCtrl<LevelStartCtrl, LevelStartView>
{
    public override T_UIItem.UID WindowId => T_UIItem.UID.LEVEL_START_ITEM;
}
