namespace Vessaro;

/// <summary>The event-room window's controller: what the window shows and where its answer goes.</summary>
public sealed class EventMapCtrl : WindowCtrl<EventMapCtrl, UIBaseWindow>
{
    public T_mapEvent? currMapEvent;
    public int selEvnetType;
    public int selViewType;
    public int luckKey;
    public Dictionary<int, LuckEventMapData> luckEventMapData = new();
    public Action<bool>? CallBack;
    public Action<bool>? ADCallBack;

    public override T_UIItem.UID WindowId => T_UIItem.UID.EVENTMAP_VIEW;

    public override void ClearData()
    {
        base.ClearData();
        currMapEvent = null;
        selEvnetType = selViewType = luckKey = 0;
        luckEventMapData = new Dictionary<int, LuckEventMapData>();
        CallBack = ADCallBack = null;
    }
}
