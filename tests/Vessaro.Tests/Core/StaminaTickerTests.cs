/*
 * Checks how StartLogic hands out stamina points for elapsed time, using an in-memory store in
 * place of the player's profile. Ticker builds a fresh rig with the two table rows the component
 * reads, then activates a StartLogic in debug mode. A test then sets the static
 * StartLogic.stamina, subscribes the cap handler where it matters, and calls SetInIt, which pays
 * what is owed and starts the timer. The world, tables and event bus are shared statics, so the
 * class joins the world collection, whose tests xUnit does not run in parallel, and disposes its
 * rig after each test.
 */
using Vessaro.Boot;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Hosting;
using Vessaro.Tables;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Core;

[Collection(WorldCollection.Name)]
public sealed class StaminaTickerTests : IDisposable
{
    private GameRig? rig;

    public void Dispose() => rig?.Dispose();

    private sealed class Store(int pow, int cap, int lastTime) : IStaminaStore
    {
        public int powValue = pow;
        public int last = lastTime;
        public readonly List<int> added = new();
        public int GetLastStaminaTime() => last;
        public int pow => powValue;
        public bool CheckIsMaxStamina() => powValue >= cap;
        /// <summary>
        /// Moves the stamp to now along with the points, so time already paid for is not counted
        /// again. The event is how the boot component hears of the new total, once a test has
        /// subscribed its handler.
        /// </summary>
        public void AddStamina(int add)
        {
            added.Add(add);
            powValue += add;
            last = TimeTool.GetServerTimeStamp();
            CoreMgr.events?.DispatchEvent(EventMsg.UPDATE_STAMINA, null);
        }
    }

    private HeadlessHost host = null!;

    private StartLogic Ticker(int minutesPerPoint, int cap)
    {
        rig?.Dispose();
        rig = new GameRig(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc)).WithBus();
        host = rig.Host;
        global::Vessaro.Tables.Config.config = new T_configMgr();
        global::Vessaro.Tables.Config.config.itemData[1] = new T_config { Uid = 1, Value = cap };
        global::Vessaro.Tables.Config.config.itemData[2] = new T_config { Uid = 2, Value = minutesPerPoint };
        TimeTool.serverTime = 1_000_000;
        var go = new GameObject("StartLogic");
        // The object stays inactive until the work mode is set, so whatever activation runs
        // already sees Debug.
        go.SetActive(false);
        var boot = go.AddComponent<StartLogic>();
        boot.ShowWorkMode = AppConst.WorkModeDef.Debug;
        go.SetActive(true);
        return boot;
    }

    /// <summary>
    /// The period is 5 minutes, or 300 seconds. 1000 seconds hold three whole periods, but from 3
    /// points the cap of 5 leaves room for 2; 299 seconds fall one short of a period and earn
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(1000, 3, 2)]   // three whole periods, clamped to the cap
    [InlineData(600, 3, 2)]
    [InlineData(300, 3, 1)]
    [InlineData(299, 3, 0)]
    [InlineData(5000, 5, 0)]   // at the cap nothing is added
    public void Points_earned_since_the_stamp_arrive_at_once_up_to_the_cap(int secondsAgo, int pow, int expected)
    {
        var boot = Ticker(5, 5);
        var store = new Store(pow, 5, TimeTool.GetServerTimeStamp() - secondsAgo);
        StartLogic.stamina = store;
        // Subscribed before SetInIt because the points arrive inside that call; a later listener
        // would miss the event that updates the cap flag.
        CoreMgr.events!.AddEventListener(EventMsg.UPDATE_STAMINA, boot.UpdateIsMaxStaMina);

        boot.SetInIt();

        Assert.Equal(300, boot.StaminaRecordTime);
        Assert.Equal(expected, store.added.Sum());
        Assert.Equal(Math.Min(5, pow + expected) >= 5, boot.IsIsMaxStamina);
    }

    [Fact]
    public void The_ticker_checks_every_second_of_play_and_stops_at_the_cap()
    {
        var boot = Ticker(1, 2);
        var store = new Store(0, 2, TimeTool.GetServerTimeStamp());
        StartLogic.stamina = store;
        CoreMgr.events!.AddEventListener(EventMsg.UPDATE_STAMINA, boot.UpdateIsMaxStaMina);
        boot.SetInIt();
        Assert.Empty(store.added);

        // The host moves the real clock (the profile stamp) and the scaled step (the timer) together.
        host.StepSeconds(61 * 3);
        Assert.Equal([1, 1], store.added);
        Assert.True(boot.IsIsMaxStamina);
    }

    [Fact]
    public void Without_the_period_row_the_ticker_does_nothing()
    {
        var boot = Ticker(5, 5);
        global::Vessaro.Tables.Config.config.itemData.Remove(2);
        // A stamp of 0 leaves a great many periods owed, so an empty list shows that the missing
        // row, not a lack of elapsed time, held the points back.
        var store = new Store(0, 5, 0);
        StartLogic.stamina = store;
        using var log = new LogCapture();
        boot.SetInIt();
        Assert.Empty(store.added);
        Assert.True(log.Has("T_config not find >> id:2"));
    }

    [Fact]
    public void Destroying_the_boot_component_removes_its_ticker_handler_and_button_listener()
    {
        // Built by hand and not through Ticker, because the button must be assigned before the
        // object is activated.
        rig = new GameRig(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc)).WithBus();
        host = rig.Host;
        var timers = TimerManager.instance!;
        global::Vessaro.Tables.Config.config = new T_configMgr();
        global::Vessaro.Tables.Config.config.itemData[2] = new T_config { Uid = 2, Value = 5 };
        var button = GameObject.CreateRect("DebugBtn").AddComponent<Vessaro.Engine.UI.Button>();
        var go = new GameObject("StartLogic");
        go.SetActive(false);
        var boot = go.AddComponent<StartLogic>();
        boot.ShowWorkMode = AppConst.WorkModeDef.Debug;
        boot.debugBtn = button;
        go.SetActive(true);
        CoreMgr.events!.AddEventListener(EventMsg.UPDATE_STAMINA, boot.UpdateIsMaxStaMina);
        boot.SetInIt();
        Assert.Equal(1, timers.LiveCount);
        Assert.Equal(1, button.onClick.GetListenerCount());

        SceneObject.Destroy(go);
        // The checks wait for one step, which gives the destruction a frame to take effect.
        host.Step(1);

        Assert.Equal(0, timers.LiveCount);
        Assert.False(CoreMgr.events.HasListener(EventMsg.UPDATE_STAMINA));
        Assert.Equal(0, button.onClick.GetListenerCount());
    }
}
