using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Services;
using Vessaro.Tables;

namespace Vessaro.Run;

// Services of the event rooms: the roulette index and the rest room's toilet.
public sealed partial class MainGameMgr
{
    public const int ToiletSound = 24;
    public const int ToiletMagicCost = 10;

    /// <summary>The roulette row with that key, from an index of the whole table made on first use.</summary>
    public T_event_circle? GetCircleData(int key)
    {
        if (circleEvenCfg.Count == 0)
            foreach (var list in Config.event_circle.itemData.Values)
                foreach (var row in list)
                    circleEvenCfg.TryAdd(row.Key, row);
        if (circleEvenCfg.TryGetValue(key, out var found)) return found;
        Loger.Error("====T_event_circle not find >> key:" + key);
        return null;
    }

    /// <summary>The toilet: the music drops out for the flush, and the hero pays 10 magic.</summary>
    public void PlayToilet()
    {
        if (Player == null || Player.currMagic < 0) return;
        var audio = AudioManager.instance;
        if (audio != null)
        {
            audio.ChangeMusicVolume(0, false);
            audio.PlaySound(ToiletSound, false);
            var length = audio.GetAudioClip(ToiletSound)?.length ?? 0f;
            TimerManager.RemoveTimer(toiletTimer);
            toiletTimer = TimerManager.runTimeOnce(length, () =>
            {
                toiletTimer = 0;
                AudioManager.instance?.RestoreSoundVolum();
            });
        }
        Player.DeductMagic(ToiletMagicCost);
    }
}
