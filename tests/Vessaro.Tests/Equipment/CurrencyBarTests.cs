/*
 * Checks the gold and diamond bar on top of the bag window against the static profile. Bag opens
 * that window on a new rig and hands back the rig, the view and the bar, and each test then
 * changes totals or taps and reads the bar's labels. The labels follow the profile while the bar
 * is active, except during a flying-gold effect, when they lag behind it on purpose.
 */
using Vessaro.Engine;
using Vessaro.Profile;
using Vessaro.Tests.Engine;
using Vessaro.Tests.UI;
using Vessaro.Windows;

namespace Vessaro.Tests.Equipment;

[Collection(WorldCollection.Name)]
public sealed class CurrencyBarTests
{
    /// <summary>
    /// The caller owns the returned rig and must dispose it, hence the using block in each test.
    /// </summary>
    private static (GameRig rig, EquipmentCheckView bag, GeneralMoneypanel bar) Bag()
    {
        var rig = new GameRig().WithTables().WithProfile();
        rig.WithWindows();
        EquipmentCheckCtrl.Instance.OpenWindow();
        rig.Step();
        var bag = EquipmentCheckCtrl.Instance.mainView!;
        return (rig, bag, bag.moneyPanel!);
    }

    [Fact]
    public void The_bar_follows_gold_and_diamonds_while_shown_and_writes_large_totals_short()
    {
        var (rig, _, bar) = Bag();
        using (rig)
        {
            // Adding the difference lands on exactly 1,000,000 whatever the profile started with.
            PlayerSaveData.AddGolds(1_000_000 - PlayerSaveData.GetGolds());
            Assert.Equal("1000000", bar.GoldNum!.text);
            // 1,500,000 is written in units of 10,000, giving 150W, while 1,000,000 above is still
            // written in full.
            PlayerSaveData.AddDiamonds(1_500_000 - PlayerSaveData.GetDiamonds());
            Assert.Equal("150W", bar.DiamondNum!.text);
            PlayerSaveData.Instance.AddStamina(3);
            Assert.Equal(("1000000", "150W"), (bar.GoldNum.text, bar.DiamondNum.text));

            // Hidden with its window it stops listening; shown again it reads the totals afresh.
            bar.gameObject.SetActive(false);
            PlayerSaveData.SubGolds(5);
            Assert.Equal("1000000", bar.GoldNum.text);
            bar.gameObject.SetActive(true);
            Assert.Equal("999995", bar.GoldNum.text);
        }
    }

    [Fact]
    public void A_burst_of_bought_gold_counts_up_landing_by_landing_and_settles_on_the_total()
    {
        var (rig, _, bar) = Bag();
        using (rig)
        {
            var before = PlayerSaveData.GetGolds();
            // The total rises by 100 before the effect starts, yet the label must still show the
            // old amount, because all 100 are still in the air.
            PlayerSaveData.OnlyAddGolds(100);
            var wait = bar.ShowGoldUpdateEffect(bar.transform.position.X, bar.transform.position.Y, 0, 100);
            Assert.Equal(GeneralMoneypanel.NEED_WAIT, wait);
            Assert.Equal(before.ToString(), bar.GoldNum!.text);
            var shown = new List<string>();
            // 1.75 seconds is 78.75 frames at 45 a second, rounded up to 79.
            for (var frame = 0; frame < GameRigFrames(1.75f); frame++)
            {
                rig.Step();
                // Keeps a value only when it differs from the last one, so the list holds the
                // steps of the count and not one entry per frame.
                if (shown.Count == 0 || shown[^1] != bar.GoldNum.text) shown.Add(bar.GoldNum.text);
            }
            // Each landing holds back what the copies still in the air carry: 95, 90, ... 0.
            Assert.Equal([before.ToString(), (before + 5).ToString()], shown.Take(2));
            Assert.Contains((before + 50).ToString(), shown);
            Assert.Equal((before + 100).ToString(), shown[^1]);
            rig.StepSeconds(0.5f);
            // The flying copies must be gone half a second later, or they would pile up under the
            // bar.
            Assert.DoesNotContain(bar.transform.Children, c => c.gameObject.name == "fly");
        }
    }

    private static int GameRigFrames(float seconds) => (int)MathF.Ceiling(seconds * 45f);

    [Fact]
    public void The_close_button_closes_its_window_but_nothing_while_a_chest_video_is_pending()
    {
        var (rig, _, bar) = Bag();
        using (rig)
        {
            // The flag alone blocks closing; no chest window is open here.
            EquipmentExtractCtrl.Instance.isShowVideo = true;
            bar.ClickClose(bar.gameObject);
            rig.Step();
            Assert.True(EquipmentCheckCtrl.Instance.IsOpen);

            EquipmentExtractCtrl.Instance.isShowVideo = false;
            EquipUi.Click(bar.CloseBtn);
            rig.Step();
            Assert.False(EquipmentCheckCtrl.Instance.IsOpen);
        }
    }
}
