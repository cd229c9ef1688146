using System.Numerics;
using Vessaro.Run;
using Vessaro.Services;
using Vessaro.UI;
using Vessaro.Windows;

namespace Vessaro.Core;

public static partial class GameWiring
{
    internal static partial void WireUI()
    {
        GameTemplates.Register();
        // The advert service's "no video right now" and the other service notices become toasts.
        VideoAdService.toast = text => TipsLogCtrl.instance.ShowMsg(text);
        // The fight HUD drives the run: its creation starts the first load, its buttons cast the hero's skills.
        MainFightView.firstLoad = () => MainGameMgr.instance.InitFirstLoad();
        SkillBtnView.attack = (skill, type, used) => MainGameMgr.Current?.SetAttack(skill, type, used);
        // Escape is the back key: once no closable window is on top, the run manager leaves the run or the game.
        AndroidKey.winOut ??= () => MainGameMgr.Current?.WinOut();
        UpgradePanel.heroPosition = () => MainGameMgr.Current?.GetPlayer is { } hero ? hero.transform.position : null;
    }
}
