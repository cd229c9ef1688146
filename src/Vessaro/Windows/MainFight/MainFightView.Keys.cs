using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.Input;
using Vessaro.Engine.UI;
using Vessaro.UI;

namespace Vessaro.Windows;

// Keys for the skill buttons: a key goes down, is held and comes up as the mouse presses, holds and
// releases its button, and only while a click at the button's middle would reach it (no window over it,
// the button shown). The basic attack's keys also press the action button that takes its place at a contact,
// and the chest guide's button over it.
public sealed partial class MainFightView
{
    /// <summary>The keys of the three skill buttons, in the order of <see cref="SkillButtonPaths"/>.</summary>
    public static readonly KeyCode[][] SkillKeys = [[KeyCode.Space, KeyCode.J], [KeyCode.K], [KeyCode.L]];

    [NonSerialized] private readonly bool[] skillKeyHeld = new bool[3];

    private void CheckSkillKeys()
    {
        if (gameObject.world is { } world && EventSystem.Of(world).isEditingText) return;
        for (var i = 0; i < SkillKeys.Length && i < skillbtnList.Count; i++)
        {
            var button = skillbtnList[i];
            if (skillKeyHeld[i])
            {
                if (AnyHeld(SkillKeys[i])) continue;
                skillKeyHeld[i] = false;
                if (SceneObject.IsAlive(button)) button.OnOut(button.gameObject);
                continue;
            }
            if (!AnyDown(SkillKeys[i])) continue;
            if (i == 0 && PressAction()) continue;
            if (!SceneObject.IsAlive(button) || !Reachable(button.gameObject)) continue;
            skillKeyHeld[i] = true;
            button.OnStart(button.gameObject);
        }
    }

    /// <summary>
    /// The basic attack's keys on the action button, or on the button the chest guide lays over it in its
    /// first step (which does what the action button does); each only where a click would reach it.
    /// </summary>
    private bool PressAction()
    {
        if (GuideBoxCtrl.Instance.mainView?.ActionButton is { } guide && Reachable(guide))
        {
            guide.GetComponent<EventTriggerListener>()?.onClick?.Invoke(guide);
            return true;
        }
        if (npcTouchBtn == null || !Reachable(npcTouchBtn)) return false;
        ClickNcpTouch(npcTouchBtn);
        return true;
    }

    /// <summary>While the HUD takes no input a held key lets go of its button without casting, as a pointer sliding off it does.</summary>
    private void DropSkillKeys()
    {
        for (var i = 0; i < skillKeyHeld.Length; i++)
        {
            if (!skillKeyHeld[i]) continue;
            skillKeyHeld[i] = false;
            if (i < skillbtnList.Count && SceneObject.IsAlive(skillbtnList[i])) skillbtnList[i].OnExit(skillbtnList[i].gameObject);
        }
    }

    /// <summary>Whether a click at the middle of <paramref name="button"/> would land on it.</summary>
    private bool Reachable(GameObject button)
    {
        if (!button.activeInHierarchy || gameObject.world is not { } world) return false;
        var b = ((RectTransform)button.transform).WorldBounds();
        var hit = EventSystem.Of(world).RaycastTop(new Vector2(b.X + b.Width / 2, b.Y + b.Height / 2));
        return hit != null && (hit == button || hit.transform.IsChildOf(button.transform));
    }

    private static bool AnyDown(KeyCode[] keys)
    {
        foreach (var k in keys)
            if (Input.GetKeyDown(k)) return true;
        return false;
    }

    private static bool AnyHeld(KeyCode[] keys)
    {
        foreach (var k in keys)
            if (Input.GetKey(k)) return true;
        return false;
    }
}
