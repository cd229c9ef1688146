using System.Numerics;
using Vessaro.Actors;
using Vessaro.Engine;
using Vessaro.Engine.Rendering;
using Vessaro.Engine.UI;
using Vessaro.Windows;

namespace Vessaro.Drive;

/// <summary>
/// What of the fight a player sees in a 1280x720 window: the run camera's view, less the fight HUD's
/// opaque pieces as laid out on that screen. A point is seen when it is in the view and under none of
/// them. Taken from the live camera and HUD, so it holds for the frame it is taken in.
/// </summary>
public sealed class FightSight
{
    public const int Width = 1280, Height = 720;

    /// <summary>The fight HUD's pieces that hide what is under them, by their path in the HUD's template.</summary>
    public static readonly string[] OpaquePieces =
    {
        "FightAttPanel/HpPanel", "FightAttPanel/magicBg", "FightAttPanel/LevelPanel", "SmallMapViewPanel", "MapDepth",
        "joystack", "Attack/Attack", "Attack/Skill1", "Attack/Skill2", "NpcTouch/BtnTouch", "OptionBtn", "OptionBtn2",
        "HelpBtn", "EquipmentCheckButton", "AngelMode", "DevilMode", "BossHPObject", "BossHPObject_2",
    };

    public enum Seen { InSight, OutOfView, UnderHud }

    private readonly Matrix3x2 worldToScreen;
    private readonly List<(string Piece, RectF Screen)> pieces;

    private FightSight(Matrix3x2 worldToScreen, RectF view, List<(string, RectF)> pieces)
    {
        this.worldToScreen = worldToScreen;
        View = view;
        this.pieces = pieces;
    }

    /// <summary>The world rectangle the camera shows at 1280x720.</summary>
    public RectF View { get; }

    /// <summary>The opaque HUD pieces shown now, with their rectangles in screen pixels (origin bottom-left).</summary>
    public IReadOnlyList<(string Piece, RectF Screen)> Pieces => pieces;

    /// <summary>The sight of this frame; null while there is no main camera.</summary>
    public static FightSight? Take()
    {
        var camera = Camera.main;
        if (camera == null) return null;
        var toScreen = camera.WorldToTargetMatrix(Width, Height);
        var p = camera.transform.position;
        var halfH = camera.orthographicSize;
        var halfW = halfH * Width / Height;
        var view = new RectF(p.X - halfW, p.Y - halfH, 2 * halfW, 2 * halfH);
        return new FightSight(toScreen, view, HudPieces());
    }

    private static List<(string, RectF)> HudPieces()
    {
        var found = new List<(string, RectF)>();
        var hud = MainFightCtrl.Instance.mainView;
        if (hud == null || !SceneObject.IsAlive(hud) || !hud.gameObject.activeInHierarchy) return found;
        foreach (var path in OpaquePieces)
        {
            if (hud.transform.Find(path) is RectTransform rt && rt.gameObject.activeInHierarchy) found.Add((path, rt.WorldBounds()));
        }
        return found;
    }

    /// <summary>Where a world point is on the 1280x720 screen, in pixels from the bottom-left.</summary>
    public Vector2 ToScreen(Vector3 world) => Vector2.Transform(new Vector2(world.X, world.Y), worldToScreen);

    public Seen Of(Vector3 world) => Of(world, out _);

    /// <summary>Whether a world point is seen; <paramref name="piece"/> names the HUD piece over it.</summary>
    public Seen Of(Vector3 world, out string? piece)
    {
        piece = null;
        if (!View.Contains(new Vector2(world.X, world.Y))) return Seen.OutOfView;
        var s = ToScreen(world);
        foreach (var (name, rect) in pieces)
        {
            if (!rect.Contains(s)) continue;
            piece = name;
            return Seen.UnderHud;
        }
        return Seen.InSight;
    }

    /// <summary>Where the player looks for an actor: the middle of its body, the point others aim at.</summary>
    public static Vector3 BodyOf(PlayerAction actor) => actor.getBody.position;
}
