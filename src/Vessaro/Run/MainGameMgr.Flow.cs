using System.Collections;
using Vessaro.Actors;
using Vessaro.Boot;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Profile;
using Vessaro.Services;
using Vessaro.Tables;
using Vessaro.Windows;

namespace Vessaro.Run;

// Death and revive, the portal to the next depth, the chapter's end and the return home.
public sealed partial class MainGameMgr
{
    public const float DeathTimeScale = 0.3f;

    /// <summary>The hero's health hook: its death closes the run's record and opens the revive offer or the result.</summary>
    public void GetCheckPlayerHp()
    {
        if (Player == null || !Player.IsDeath() || !isGameReady) return;
        isGameReady = false;
        HoldBackPick();
        TimerManager.RemoveTimer(cdTarget);
        Loger.Log("===主角死亡游戏结束==");
        maindata.playTime = 0;
        PlayerSaveData.Instance.EndSetContinueGame();
        TimerManager.RemoveTimer(playTimetoo);
        OptionCtrl.Instance.SetTiemScale(DeathTimeScale, false);
        CameraController.instance.ShowDie();
        TimerManager.RemoveTimer(deathTimer);
        deathTimer = TimerManager.runTimeOnce(Config.GetConfigValue(ConfigIds.DeathDelayHundredths, 0) * 0.01f, () =>
        {
            deathTimer = 0;
            if (resurrectTime <= 0) LevelFinishCtrl.Instance.OpenWindow();
            else ResurrectCtrl.Instance.OpenWindow();
            OptionCtrl.Instance.SetTiemScale(1f, false);
        });
    }

    /// <summary>The revive offer's confirm: one revive spent, the fight goes on, and the run is saved again at once.</summary>
    public void Revive()
    {
        resurrectTime--;
        PlayerSaveData.Instance.SaveResurrectTime(resurrectTime);
        Player?.Revive();
        StartPlayTime();
        isGameReady = true;
        CheckTarget();
        SetMonsterTarget();
        CameraController.instance.ShowBoss();
        // The death closed the record; saving it again means quitting now keeps the run.
        SaveContinueDepth();
        var save = PlayerSaveData.Instance;
        save.SaveKill(maindata.killBossTop, maindata.killMonsterTop);
        save.AutoSetContinueEvent(maindata.rescueEventMode, maindata.killEventMode, maindata.currGamePlayMode);
        save.SaveTriggerEventTop(maindata.TriggerEventTop);
        save.SaveResurrectTime(resurrectTime);
        // A room emptied while the hero was down is cleared now; the owed pick opens over its banner.
        CheckGameOver();
        GiveOwedPick();
    }

    /// <summary>The portal's action: the hero fades out and the next depth or the chapter's end follows.</summary>
    public void OutGameMap()
    {
        if (Player != null)
        {
            Player.SetBanMover(true);
            Player.CallOut();
        }
        SetPlayerShowTaget(false);
        TimerManager.RemoveTimer(outTimer);
        outTimer = TimerManager.runTimeOnce(1.3f, () =>
        {
            outTimer = 0;
            CheckLoadNext();
        });
    }

    /// <summary>The next depth, or after the last one the chapter's unlock and the result.</summary>
    public void CheckLoadNext()
    {
        var chapter = GameMapCtrl.Instance.selChapterCfg;
        var number = chapter?.Chapter ?? 0;
        CoreMgr.AFOtherEvent(AnalyticsEvents.NewDepth(number, currDepth));
        currDepth++;
        if (chapter == null || currDepth > chapter.Deepth_max)
        {
            currDepth = 1;
            PlayerSaveData.Instance.SetOpenChapter(number);
            // Closed with the chapter's opening, in the same save, even should the result fail to open.
            PlayerSaveData.Instance.EndSetContinueGame();
            TimerManager.RemoveTimer(playTimetoo);
            MainFightCtrl.Instance.ShowAgain();
            LevelFinishCtrl.Instance.OpenWindow();
            return;
        }
        // The record moves on in the same frame: a restart from here on resumes the next depth, never
        // the one just left.
        GameMapCtrl.Instance.SetMapStruct(currDepth);
        SaveContinueDepth();
        TimerManager.RemoveTimer(nextDepthTimer);
        nextDepthTimer = TimerManager.runTimeOnce(0.5f, () =>
        {
            nextDepthTimer = 0;
            MainFightCtrl.Instance.ShowAgain();
            isGameReady = true;
            RendeMap(false, false);
        });
    }

    /// <summary>
    /// The run's result is up, so the run is over however it ended: its record is closed before the chest
    /// can pay, and what the run still had on its way (a level-up, the fall's pause before the revive
    /// offer, the portal's fade, the next depth, a monster falling to a shot already flying) neither
    /// replaces the result nor opens the record again until the next run is built. A game closed on the
    /// reward screen offers no run.
    /// </summary>
    public void CloseRun()
    {
        runOver = true;
        HoldBackPick();
        pickOwed = false;
        // The fall's pause ends in the normal pace, as it would have once over.
        if (deathTimer != 0) OptionCtrl.Instance.SetTiemScale(1f, false);
        foreach (var id in new[] { deathTimer, nextDepthTimer, outTimer }) TimerManager.RemoveTimer(id);
        deathTimer = nextDepthTimer = outTimer = 0;
        PlayerSaveData.Instance.EndSetContinueGame();
    }

    /// <summary>Giving up from the options window: the hero stops, the room's monsters stop, the play time is lost.</summary>
    public void SetOutDie()
    {
        Player?.SetOutDie();
        currMapRoom?.StopMonsters();
        maindata.playTime = 0;
    }

    /// <summary>
    /// The return home: the run's state reset and the hero placed at home under the loading overlay. The hero
    /// stands there from the first frame the hub shows through the overlay's fade, and walks once it is gone.
    /// </summary>
    public void BackHome()
    {
        OutGame();
        maindata.playTime = 0;
        Loger.Log("BackHome");
        PlaceAtHome();
        if (Player != null)
        {
            // Put away and taken out again, as a pooled body is: nothing the run left armed on it acts at home.
            Player.gameObject.SetActive(false);
            Player.gameObject.SetActive(true);
            Player.ChangeSkill(ActorStateType.IDLE, string.Empty);
            Player.SetBanMover(true);
        }
        Player?.SetBodySize(Hundredths(ConfigIds.HomeHeroScaleHundredths));
        Player?.SetTempSpeed(Hundredths(ConfigIds.HomeHeroSpeedHundredths));
        CameraController.instance.SetCamerSize(Hundredths(ConfigIds.HomeCameraSizeHundredths));
        var overlay = LoadingUI.Instance;
        if (overlay != null)
        {
            overlay.ESCSelFun = HomeReady;
            overlay.Show();
        }
        if (homeLoad != null) StopCoroutine(homeLoad);
        homeLoad = StartCoroutine(HomeLoading());
    }

    public void SelCallBack() => BackHome();

    private void HomeReady()
    {
        if (Player != null)
        {
            Player.ChangeSkill(ActorStateType.IDLE, string.Empty);
            Player.SetBanMover(false);
        }
        LoadRebirthEffect();
        MainFightCtrl.Instance.GoHome();
        CheckShowGuide();
    }

    private IEnumerator HomeLoading()
    {
        CoreMgr.Send(EventMsg.LOADING, 20);
        yield return new WaitForSeconds(0.2f);
        CoreMgr.Send(EventMsg.LOADING, 40);
        yield return new WaitForSeconds(0.3f);
        CoreMgr.Send(EventMsg.LOADING, 80);
        yield return new WaitForSeconds(0.5f);
        CoreMgr.Send(EventMsg.LOADING, 100);
        homeLoad = null;
    }

    /// <summary>Leaving a run: the record closed, the hero and the depth reset, the rooms cleared.</summary>
    public void OutGame()
    {
        PlayerSaveData.Instance.EndSetContinueGame();
        ResetPlayer();
        ResetCd();
        Player?.CreateRoleId(HeroRole);
        currDepth = 1;
        MainFightCtrl.Instance.SetShowBossHpView(false, string.Empty);
        MainFightCtrl.Instance.SetShowBossHpView2(false, string.Empty);
        TimerManager.RemoveTimer(playTimetoo);
        foreach (var id in new[] { deathTimer, nextDepthTimer, outTimer }) TimerManager.RemoveTimer(id);
        deathTimer = nextDepthTimer = outTimer = 0;
        if (depthLoad != null) StopCoroutine(depthLoad);
        if (levelUp != null) StopCoroutine(levelUp);
        depthLoad = levelUp = null;
        pickPending = pickOwed = false;
        TimerManager.RemoveTimer(cdTarget);
        currMapRoom?.ClearMonsters();
        ClearMap();
        currMapRoom = null;
        loadMapRoomId.Clear();
        CameraController.instance.BackOldCamear();
        TimerManager.RemoveTimer(poolTrimTimer);
        poolTrimTimer = TimerManager.runTimeOnce(1f, () =>
        {
            poolTrimTimer = 0;
            GameObjectPool.instance.ClearAllMaxCount(5);
            GCClear();
        });
    }

    /// <summary>The hero and the run's counters as at the start of a run.</summary>
    public void ResetPlayer()
    {
        addExp = currExp = nextLevelFullExp = currExpLevel = 0;
        addMagic = 0;
        OptionCtrl.Instance.ResSetDefalut();
        Player?.ReSetData();
        maindata.SetExp(0);
        SetFullExp();
        Player?.SetExp(maindata.currExpCfg);
        Player?.LevelUpFullHPMp(0);
        Player?.SetHpMax();
        SetDefalePanel();
        ClearExpEffect();
        MainFightCtrl.Instance.ResetData();
        maindata.rescueEventMode = maindata.killEventMode = maindata.killBossTop = maindata.killMonsterTop = maindata.TriggerEventTop = 0;
        maindata.currGamePlayMode = GamePlayMode.Normal;
        if (targetEff != null && SceneObject.IsAlive(targetEff))
        {
            GameObjectPool.instance.SetObjectParent(targetEff);
            targetEff.SetActive(false);
        }
    }
}
