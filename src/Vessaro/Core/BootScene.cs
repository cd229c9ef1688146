using System.Text.Json;
using Vessaro.Engine;
using Vessaro.Engine.IO;

namespace Vessaro;

/// <summary>
/// The boot scene: the objects the start-up relies on, built in the current world, with the work mode
/// read from the content file "boot.json". Returns the boot component, which takes over on its creation
/// and first frame.
/// </summary>
public static class BootScene
{
    public const string SettingsFile = "boot.json";

    /// <summary>The scene's settings: its work mode and game selection.</summary>
    public sealed record Settings(AppConst.WorkModeDef WorkMode, int SelGame);

    /// <summary>Reads the packaged "boot.json"; a missing or unreadable file gives Release (logged).</summary>
    public static Settings ReadSettings(string? contentRoot = null)
    {
        var path = Path.Combine(contentRoot ?? DataFolder.Packaged, SettingsFile);
        var fallback = new Settings(AppConst.WorkModeDef.Release, 1);
        try
        {
            if (!File.Exists(path))
            {
                Loger.Error("=====boot scene settings missing, running as Release: " + path);
                return fallback;
            }
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            var mode = fallback.WorkMode;
            if (root.TryGetProperty("workMode", out var m) && m.ValueKind == JsonValueKind.String
                && !Enum.TryParse(m.GetString(), ignoreCase: false, out mode))
            {
                Loger.Error("=====boot scene work mode not known, running as Release: " + m.GetString());
                mode = fallback.WorkMode;
            }
            var sel = root.TryGetProperty("selGame", out var s) && s.TryGetInt32(out var v) ? v : 1;
            return new Settings(mode, sel);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Loger.Error("=====boot scene settings not readable, running as Release: " + e.Message);
            return fallback;
        }
    }

    /// <summary>Builds the boot scene with the packaged settings.</summary>
    public static StartLogic Load() => Build(ReadSettings());

    public static StartLogic Build(Settings settings)
    {
        new GameObject("System");
        new GameObject("MainMgr");
        new GameObject("Player");
        var canvas = GameObject.CreateRect("Canvas");

        var splash = Child(canvas, "StartOver");
        Child(splash, "ImgShow1");
        Child(splash, "ImgShow2");
        splash.AddComponent<StartOver>();

        var overlay = Child(canvas, "LoadingUI");
        var start = Child(overlay, "Start");
        Child(Child(start, "Load"), "ImageLoad");
        Child(overlay, "Battle_loading");
        overlay.AddComponent<LoadingUI>();

        // The boot component's settings must be in place before its creation step runs.
        var bootObject = new GameObject("StartLogic");
        bootObject.SetActive(false);
        var boot = bootObject.AddComponent<StartLogic>();
        boot.ShowWorkMode = settings.WorkMode;
        boot.SelGame = settings.SelGame;
        bootObject.SetActive(true);
        return boot;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = GameObject.CreateRect(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }
}
