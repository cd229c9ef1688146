namespace Vessaro.Core;

/// <summary>The record of "version.json"; only <see cref="version"/> is compared, the rest rides along.</summary>
public sealed class Vesion
{
    public string version = "1.00";
    public string ios = "";
    public string upurlIos = "";
    public string upurlAnd = "";
    public string shareUrl = "";
    public string appName = "";
    public string shareDesc = "";
    public string shareIco = "";
    public string upChatUrl = "";
    public string downChatUrl = "";
    public string gameIp = "";
    public string gamePort = "";
    public string web = "";
}
