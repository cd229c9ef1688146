/*
 * Nulls the hero position, first load and attack slots that WireUI assigns; UIManager and
 * NumberTexts reset themselves.
 */
using Vessaro.UI;
using Vessaro.Windows;

namespace Vessaro.Core;

internal static partial class ProcessState
{
    static partial void ResetUI()
    {
        UIManager.ResetForTests();
        UpgradePanel.heroPosition = null;
        MainFightView.firstLoad = null;
        SkillBtnView.attack = null;
        NumberTexts.Reset();
    }
}
