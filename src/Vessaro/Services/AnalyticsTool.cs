using Vessaro.Engine;
using Vessaro.Engine.Diagnostics;

namespace Vessaro.Services;

/// <summary>
/// Facade of the install-analytics service. This desktop has no such service, so each event is written
/// to the log under its exact name with the fields it would carry: "content_id" (this installation's
/// id) first, then the caller's pairs in order.
/// </summary>
public sealed class AnalyticsTool : Component
{
    public const string InstallIdKey = "AnalyticsInstallId";
    public const string LinePrefix = "analytics event ";

    public string uid = string.Empty;

    protected override void Start() => EnsureStarted();

    private void EnsureStarted()
    {
        if (uid.Length > 0) return;
        var store = ServiceSettings.Store;
        uid = store.GetString(InstallIdKey, string.Empty);
        if (uid.Length == 0)
        {
            uid = Guid.NewGuid().ToString("N");
            store.SetString(InstallIdKey, uid);
            store.Save();
        }
        var key = ServiceSettings.GetText(ServiceSettings.AnalyticsKeyKey);
        EngineLog.Info("analytics: started (" + (key.Length == 0 ? "no developer key" : "developer key set") + ")");
    }

    /// <summary>Sends one named event with its fields.</summary>
    public void OtherEvent(string eventname, List<KeyValuePair<string, string>>? pairs)
    {
        EnsureStarted();
        var fields = new List<KeyValuePair<string, string>> { new("content_id", uid) };
        if (pairs != null) fields.AddRange(pairs);
        EngineLog.Info(LinePrefix + eventname + " {" + string.Join(", ", fields.Select(f => f.Key + "=" + f.Value)) + "}");
    }
}
