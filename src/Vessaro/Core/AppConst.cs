using Vessaro.Engine.IO;

namespace Vessaro.Core;

/// <summary>The build's work mode and the game's path constants.</summary>
public static class AppConst
{
    public enum WorkModeDef
    {
        Editor = 0,
        Debug = 1,
        Develop = 2,
        Release = 3,
    }

    public enum TargetPlatform
    {
        Windows = 0,
        Android = 1,
        IOS = 2,
    }

    /// <summary>The build's work mode, held here alone: the boot component sets it from the scene's setting as it is created.</summary>
    public static WorkModeDef WorkMode = WorkModeDef.Editor;

    public const int GameFrameRate = 45;
    public const string AppName = DataFolder.GameFolderName;
    public const string AppPrefix = AppName + "_";

    /// <summary>Bundle suffix: a bundle here is a plain folder, so it has none.</summary>
    public const string ExtName = "";

    /// <summary>The packaged data folder's name under the build output.</summary>
    public const string AssetDir = "content";
    public const string PlatformPath = "and";

    public static TargetPlatform TargetPlat = TargetPlatform.Windows;

    public static string ApkLoadPath => DataFolder.Packaged.TrimEnd('/') + "/";
    public static string ApkPath => "file://" + ApkLoadPath;

    // Kept for the conventions of the update address; there is no update server.
    public const string WebUrl = "";
    public static string tempweb = string.Empty;
    public static string UserId = string.Empty;
    public static string SocketAddress = string.Empty;
    public static int SocketPort;

    public static string UpdataWeb => tempweb.Length >= 3 ? tempweb : WebUrl + "/" + PlatformPath;

    internal static void ResetForTests()
    {
        WorkMode = WorkModeDef.Editor;
        TargetPlat = TargetPlatform.Windows;
        tempweb = UserId = SocketAddress = string.Empty;
        SocketPort = 0;
    }
}
