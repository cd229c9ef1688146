using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.Rendering;
using Vessaro.Run;
using Vessaro.Windows;

namespace Vessaro.Sweep;

/// <summary>
/// What the player would see of the fight a start reached, counted headless: the hero's and the first living
/// monster's sprites that would draw (active, with a sprite, not transparent, of a finite size that is not
/// nothing) and the fight HUD's images that would. A copy the game takes silently while it hides the hero or
/// the HUD reaches the fight all the same; these figures name it.
/// </summary>
public readonly record struct FightSighting(string Room, int HeroSprites, int MonsterSprites, int HudImages)
{
    public static FightSighting Look()
    {
        var run = MainGameMgr.Current;
        var room = run?.currMapRoom is { } r && SceneObject.IsAlive(r) ? r.gameObject.name : "none";
        var hero = run?.Player is { } h && SceneObject.IsAlive(h) ? Drawn(h.gameObject) : 0;
        var monster = run?.currMapRoom?.GetMonster.FirstOrDefault(m => SceneObject.IsAlive(m) && !m.IsDeath() && m.gameObject.activeInHierarchy) is { } m
            ? Drawn(m.gameObject) : 0;
        var hud = MainFightCtrl.Instance.mainView is { } view && SceneObject.IsAlive(view) && view.gameObject.activeInHierarchy
            ? view.GetComponentsInChildren<Vessaro.Engine.UI.Image>().Count(i => i.isActiveAndEnabled && i.activeSprite != null && i.color.a > 0.01f && Sized(i.rectTransform.rectSize))
            : 0;
        return new FightSighting(room, hero, monster, hud);
    }

    /// <summary>The figures as the victim's fight line carries them.</summary>
    public override string ToString() => $"room {Room.Replace(' ', '_')} hero-sprites {HeroSprites} monster-sprites {MonsterSprites} hud-images {HudImages}";

    private static int Drawn(GameObject root) =>
        root.GetComponentsInChildren<SpriteRenderer>().Count(s => s.isActiveAndEnabled && s.sprite != null && s.drawnColor.a > 0.01f && Sized(s.sprite.WorldSize * Scale(s.transform)));

    private static Vector2 Scale(Transform t)
    {
        var m = t.localToWorldMatrix;
        return new Vector2(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());
    }

    private static bool Sized(Vector2 size) => float.IsFinite(size.X) && float.IsFinite(size.Y) && size.X > 1e-4f && size.Y > 1e-4f;
}
