/*
 * Drives the toast controller and the message box through a headless rig and checks what stands on
 * screen after given stretches of game time. The toast tests read the live toast items, either at
 * one moment or frame by frame, to prove order, spacing, pausing and recovery from a destroyed
 * window. The message box tests ask questions through one shared box and answer them with
 * simulated taps. Both controllers are reached through static instances, so each test creates its
 * rig before touching them.
 */
using Vessaro.Engine;
using Vessaro.Tables;
using Vessaro.Tests.Engine;
using Vessaro.UI;

namespace Vessaro.Tests.UI;

/// <summary>The two toast queues and the message box.</summary>
[Collection(WorldCollection.Name)]
public sealed class ToastAndMessageBoxTests
{
    /// <summary>The texts of the toasts on screen, from the oldest.</summary>
    private static List<string> Toasts()
    {
        // Looks only at direct children that are active, alive and carry a toast item. With no
        // toast window yet the answer is an empty list.
        var view = TipsLogCtrl.instance.tipsView;
        if (view == null) return new();
        return view.transform.Children
            .Where(t => t.gameObject.activeSelf && SceneObject.IsAlive(t.gameObject) && t.gameObject.GetComponent<TipsLogItem>() != null)
            .Select(t => t.gameObject.GetComponent<TipsLogItem>()!.tipdesc!.text).ToList();
    }

    /// <summary>The texts of the toasts that start within the next <paramref name="seconds"/>, in order (the ones on screen now included).</summary>
    private static List<string> Started(GameRig rig, float seconds)
    {
        // Remembers item objects, not texts, so a text shown by two toasts is listed twice.
        var seen = new HashSet<TipsLogItem>();
        var order = new List<string>();
        // Counts 45 frames to the second. 4.5 seconds make 202.5 frames, which MathF.Round takes
        // to the even 202.
        var frames = (int)MathF.Round(seconds * 45);
        for (var i = 0; i < frames; i++)
        {
            // Fetched anew each frame because the toast window can be replaced midway. Looking
            // before stepping is what includes the toasts already on screen.
            var view = TipsLogCtrl.instance.tipsView;
            if (view != null)
                foreach (var item in view.GetComponentsInChildren<TipsLogItem>())
                    if (seen.Add(item)) order.Add(item.tipdesc!.text);
            rig.Step();
        }
        return order;
    }

    [Fact]
    public void Plain_toasts_show_one_after_another_and_a_text_still_waiting_is_not_queued_twice()
    {
        using var rig = WindowRig.ForWindows();
        var toasts = TipsLogCtrl.instance;
        toasts.ShowMsg("one");
        toasts.ShowMsg("two");
        toasts.ShowMsg("two");
        toasts.ShowMsg("three");
        // No frame has run yet: the first toast appears within the ShowMsg call itself, and the
        // others wait.
        Assert.Equal(["one"], Toasts());

        // After 1.45 seconds the second toast has not started; after 1.55 it has. The two checks
        // pin the gap between starts from both sides.
        rig.StepSeconds(1.45f);
        Assert.Equal(["one"], Toasts());
        rig.StepSeconds(0.1f);
        Assert.Equal(["one", "two"], Toasts());        // the first leaves while the second rises
        toasts.ShowMsg("two");                          // already showing, no longer waiting: it comes again
        Assert.Equal(["one", "two", "three", "two"], Started(rig, 4.5f));
        rig.StepSeconds(3f);
        Assert.Empty(Toasts());
        Assert.Empty(toasts.showstr);
    }

    [Fact]
    public void A_toast_of_the_other_kind_queued_while_one_shows_starts_when_that_one_ends_its_showing()
    {
        using var rig = WindowRig.ForWindows();
        var toasts = TipsLogCtrl.instance;
        toasts.ShowMsg("plain 1");
        rig.Step();
        toasts.ShowMsg("with icon", "gold", "1");
        toasts.ShowMsg("plain 2");
        Assert.Equal(["plain 1"], Toasts());

        var order = Started(rig, 6f);

        // "with icon" was queued before "plain 2" but comes after it: the waiting plain toasts go
        // first, then the icon queue gets its turn.
        Assert.Equal(["plain 1", "plain 2", "with icon"], order);
        Assert.Empty(toasts.showiconStr);
        Assert.Empty(toasts.showstr);
        Assert.Empty(rig.Log.Errors);
    }

    [Fact]
    public void An_icon_toast_shows_the_equipment_or_item_sprite_by_its_type_and_a_paused_game_holds_it()
    {
        using var rig = WindowRig.ForWindows();
        TipsLogCtrl.instance.ShowMsg("bow", "equip_weapon_5", "2");
        var item = TipsLogCtrl.instance.tipsView!.GetComponentsInChildren<TipsIconLogItem>()[0];
        Assert.Equal("equip_weapon_5", item.Icon!.sprite!.Name);
        rig.StepSeconds(0.5f);
        var y = item.transform.localPosition.Y;
        Assert.InRange(y, 100f, 299f);

        // The 3 seconds at time scale 0 are longer than the 2.5 seconds of running time (0.5
        // before, 2 after) by which the toast is gone, so its survival proves the pause holds it.
        rig.timeScale = 0f;
        rig.StepSeconds(3f);
        Assert.Equal(y, item.transform.localPosition.Y);
        Assert.True(SceneObject.IsAlive(item));
        rig.timeScale = 1f;
        rig.StepSeconds(2f);
        Assert.False(SceneObject.IsAlive(item));
    }

    [Fact]
    public void Toasts_carry_on_in_a_new_window_when_the_manager_destroys_the_old_one_mid_toast()
    {
        using var rig = WindowRig.ForWindows();
        TipsLogCtrl.instance.ShowMsg("first");
        TipsLogCtrl.instance.ShowMsg("second");
        rig.StepSeconds(0.5f);
        var old = TipsLogCtrl.instance.tipsView!;
        UIManager.Instance!.RemoveUI(old);              // as when a window of another type opens
        rig.Step(2);

        // "second" was waiting when the window went and still appears, while "first", cut off
        // midway, is not shown again.
        Assert.Equal(["second"], Started(rig, 1f));
        Assert.NotSame(old, TipsLogCtrl.instance.tipsView);
    }

    /// <summary>
    /// Sets the callback before showing the box and returns the shared window, so a box kept from
    /// an earlier call also reflects later questions.
    /// </summary>
    private static MessageBoxWindow Ask(string message, string title, MessageBoxCtrl.BackSel answer)
    {
        var box = MessageBoxCtrl.Instance;
        box.backSelFun = answer;
        box.ShowBox(message, title);
        return box.msgWindow!;
    }

    [Fact]
    public void The_message_box_shows_its_title_band_only_with_a_title_and_one_or_two_buttons_by_layout()
    {
        using var rig = WindowRig.ForWindows(out var input);
        var box = Ask("body", "", _ => { });
        Assert.False(box.titleBg!.activeSelf);
        Assert.True(box.NotBtn!.activeSelf && box.OkBtn!.activeSelf);
        Assert.Equal("body", box.msgTxt!.text);

        // Both changes are made before the next question. The single-button layout carries over
        // into it, but the altered caption is replaced by the normal one.
        MessageBoxCtrl.Instance.ChangeOkText("before");
        MessageBoxCtrl.Instance.ShowBtnType(1);
        Ask("second", "Title", _ => { });
        Assert.True(box.titleBg.activeSelf);
        Assert.False(box.NotBtn.activeSelf);
        Assert.Equal(UIUtil.Tips(T_tips.UID.tips_general_btn1), box.OKText!.text);   // the normal caption comes back

        rig.Tap(input, box.OkBtn.transform);
        Assert.False(box.gameObject.activeSelf);
        Ask("third", "Title", _ => { });
        Assert.True(box.NotBtn.activeSelf);                                         // the answer reset the layout
        MessageBoxCtrl.Instance.ChangeOkText("Continue");
        Assert.Equal("Continue", box.OKText.text);
    }

    [Fact]
    public void An_answer_that_asks_the_next_question_keeps_it_on_screen_with_its_own_callback()
    {
        using var rig = WindowRig.ForWindows(out var input);
        var answers = new List<string>();
        // The second question is asked inside the first answer, while that answer is still being
        // handled. Clearing the callback or hiding the box after the callback returns would wipe
        // out the new question.
        var box = Ask("first?", "Warn", yes =>
        {
            answers.Add("first " + yes);
            Ask("second?", "Warn", no => answers.Add("second " + no));
        });

        rig.Tap(input, box.NotBtn!.transform);
        Assert.Equal(["first False"], answers);
        Assert.True(box.gameObject.activeInHierarchy);
        Assert.Equal("second?", box.msgTxt!.text);

        rig.Tap(input, box.OkBtn!.transform);
        Assert.Equal(["first False", "second True"], answers);
        Assert.False(box.gameObject.activeSelf);
        Assert.Null(MessageBoxCtrl.Instance.backSelFun);
    }
}
