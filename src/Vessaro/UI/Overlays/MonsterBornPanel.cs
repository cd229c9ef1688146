using System.Numerics;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Tables;

namespace Vessaro.UI;

/// <summary>
/// The mark where a monster is about to appear. It lasts <c>T_config</c> 81 divided by 100 in whole
/// seconds (150 gives 1 s), the same quotient the monster's spawn waits, so it vanishes as the monster shows.
/// </summary>
public sealed class MonsterBornPanel : UIViewBase
{
    [NonSerialized] public Transform? flowTarget;
    [NonSerialized] public bool isFlow;

    [NonSerialized] private long clearTimer;

    /// <summary>Seconds a spawn mark stays: the integer quotient of <c>T_config</c> 81 by 100.</summary>
    public static int LifeSeconds => Config.GetConfigValue(ConfigIds.SpawnMarkerHundredths, 0) / 100;

    public void SetFolowObj(Transform? flow)
    {
        flowTarget = flow;
        isFlow = true;
        transform.localScale = Vector3.One;
        Place();
        TimerManager.RemoveTimer(clearTimer);
        clearTimer = TimerManager.runTimeOnce(LifeSeconds, () =>
        {
            clearTimer = 0;
            if (SceneObject.IsAlive(this)) Clear();
        });
    }

    public void Clear()
    {
        isFlow = false;
        gameObject.SetActive(false);
    }

    private void Place()
    {
        if (transform is RectTransform rt) rt.anchoredPosition = OverlayPlacement.ToUI(flowTarget);
    }

    protected override void LateUpdate()
    {
        if (isFlow && flowTarget != null && SceneObject.IsAlive(flowTarget)) Place();
    }

    protected override void OnDisable()
    {
        TimerManager.RemoveTimer(clearTimer);
        clearTimer = 0;
        isFlow = false;
    }
}
