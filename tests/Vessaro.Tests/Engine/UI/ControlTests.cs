/*
 * Drives toggles, buttons, sliders and input fields through simulated input and checks their
 * values, events and looks. A test builds the control with a UiFixture, queues presses, moves,
 * keys or text on its input and calls Step so that the controls react to them; Tap serves where
 * the held state does not matter. Assertions between steps catch states that last only while a
 * button is held or a field has focus. One test works without input and checks what a copy of a
 * template keeps.
 */
using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.Input;
using Vessaro.Engine.UI;

namespace Vessaro.Tests.Engine.UI;

[Collection(WorldCollection.Name)]
public sealed class ControlTests
{
    /// <summary>
    /// Builds a 100 by 50 tab whose check mark covers it entirely. The mark takes no raycasts, so a
    /// tap lands on the image of the toggle's own object. Both the mark and the group are set
    /// before the caller first changes isOn, so that change already reaches them.
    /// </summary>
    private static Toggle Tab(UiFixture ui, string name, float x, ToggleGroup group)
    {
        var rt = ui.Box(name, x, 0, 100, 50);
        rt.gameObject.AddComponent<Image>();
        var check = ui.ImageBox(name + "Check", rt, 0, 0, 100, 50);
        check.raycastTarget = false;
        var toggle = rt.gameObject.AddComponent<Toggle>();
        toggle.graphic = check;
        toggle.group = group;
        return toggle;
    }

    /// <summary>
    /// The tabs lie side by side at x 0, 100 and 200, so taps at 50, 150 and 250 hit A, B and C. A
    /// starts on. A second tap on the active tab leaves it on unless switching off is allowed, and
    /// even then turning on C turns B off.
    /// </summary>
    [Theory]
    [InlineData(false, "150", "B")]
    [InlineData(false, "150,150", "B")]
    [InlineData(false, "50", "A")]
    [InlineData(true, "50", "")]
    [InlineData(true, "150,250", "C")]
    public void Toggle_group_keeps_one_tab_on_unless_switching_off_is_allowed(bool allowSwitchOff, string taps, string expectedOn)
    {
        var ui = new UiFixture();
        var group = ui.Box("Tabs", 0, 0, 10, 10).gameObject.AddComponent<ToggleGroup>();
        group.allowSwitchOff = allowSwitchOff;
        var tabs = new[] { Tab(ui, "A", 0, group), Tab(ui, "B", 100, group), Tab(ui, "C", 200, group) };
        tabs[0].isOn = true;
        foreach (var x in taps.Split(',')) ui.Tap(float.Parse(x), 25);

        Assert.Equal(expectedOn, string.Concat(tabs.Where(t => t.isOn).Select(t => t.name)));
        // The check mark must follow the state on tabs that the group switched off as well, not
        // just on the tapped one.
        Assert.All(tabs, t => Assert.Equal(t.isOn ? 1f : 0f, t.graphic!.rendererAlpha));
    }

    [Fact]
    public void Toggle_reports_changes_but_not_silent_sets()
    {
        var ui = new UiFixture();
        var toggle = ui.ImageBox("T", ui.Root, 0, 0, 50, 50).gameObject.AddComponent<Toggle>();
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);
        ui.Tap(25, 25);
        // The tap has reported the first true. This silent set adds nothing, the next line adds
        // nothing because the toggle is already off, and the last set reports the second true.
        toggle.SetIsOnWithoutNotify(false);
        toggle.isOn = false;
        toggle.isOn = true;
        Assert.Equal([true, true], seen);
    }

    [Fact]
    public void Button_tints_its_graphic_by_state_and_ignores_clicks_when_not_interactable()
    {
        var ui = new UiFixture();
        var image = ui.ImageBox("B", ui.Root, 0, 0, 100, 100);
        var button = image.gameObject.AddComponent<Button>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        // The press is held over a step so that the pressed tint can be seen; the click comes only
        // with the release.
        ui.Input.Press(50, 50); ui.Step();
        Assert.Equal(button.colors.pressedColor, image.tint);
        ui.Input.Release(); ui.Step();
        Assert.Equal(1, clicks);

        button.interactable = false;
        // No step comes between, so the tint must change as soon as interactable is set.
        Assert.Equal(button.colors.disabledColor, image.tint);
        ui.Tap(50, 50);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_button_with_a_pressed_sprite_shows_it_only_while_held_and_draws_it()
    {
        var ui = new UiFixture();
        var image = ui.ImageBox("B", ui.Root, 0, 0, 100, 100);
        var face = new Vessaro.Engine.Rendering.Texture("face", 1, 1) { Pixels = [255, 255, 255, 255] };
        var sunk = new Vessaro.Engine.Rendering.Texture("sunk", 1, 1) { Pixels = [0, 0, 0, 255] };
        image.sprite = Vessaro.Engine.Rendering.Sprite.Whole(face, 1f);
        var button = image.gameObject.AddComponent<Button>();
        button.pressedSprite = Vessaro.Engine.Rendering.Sprite.Whole(sunk, 1f);

        // The sprite property stays the same throughout; only activeSprite switches while the
        // button is held, and the draw list must follow it.
        Assert.Same(image.sprite, image.activeSprite);
        ui.Input.Press(50, 50); ui.Step();
        Assert.Same(button.pressedSprite, image.activeSprite);
        Assert.Contains(ui.Draw().Commands, i => i.Texture == sunk);
        ui.Input.Release(); ui.Step();
        Assert.Same(image.sprite, image.activeSprite);
        Assert.DoesNotContain(ui.Draw().Commands, i => i.Texture == sunk);
    }

    [Fact]
    public void A_copied_button_starts_without_the_listeners_of_its_template_and_groups_are_remapped()
    {
        var ui = new UiFixture();
        var template = GameObject.CreateTemplate("Cell", rect: true);
        template.AddComponent<Image>();
        var templateButton = template.AddComponent<Button>();
        // Fails the test if the template's listener ever runs, in addition to the listener count
        // checked on the copy.
        templateButton.onClick.AddListener(() => Assert.Fail("template listener ran"));
        var groupNode = GameObject.CreateTemplate("Group", rect: true);
        groupNode.transform.SetParent(template.transform, false);
        var group = groupNode.AddComponent<ToggleGroup>();
        var toggleNode = GameObject.CreateTemplate("Toggle", rect: true);
        toggleNode.transform.SetParent(template.transform, false);
        // A reference to a component inside the copied tree. The copy must point to its own group;
        // otherwise its toggles would join the template's group.
        toggleNode.AddComponent<Toggle>().group = group;

        var copy = SceneObject.Instantiate(template, ui.Root);

        var button = copy.GetComponent<Button>()!;
        Assert.NotSame(templateButton.onClick, button.onClick);
        Assert.Equal(0, button.onClick.GetListenerCount());
        var copiedToggle = copy.transform.Find("Toggle")!.gameObject.GetComponent<Toggle>()!;
        Assert.Same(copy.transform.Find("Group")!.gameObject.GetComponent<ToggleGroup>(), copiedToggle.group);
    }

    /// <summary>
    /// The slider covers x 100 to 300, so a press at 150 gives (150 - 100) / 200 = 0.25, or 0.75
    /// from right to left. The press at 50 lands outside it, and the value is expected to stay at
    /// the minimum.
    /// </summary>
    [Theory]
    [InlineData(Slider.Direction.LeftToRight, 150, 0.25f)]
    [InlineData(Slider.Direction.RightToLeft, 150, 0.75f)]
    [InlineData(Slider.Direction.LeftToRight, 50, 0f)]
    [InlineData(Slider.Direction.LeftToRight, 900, 1f)]
    public void Slider_takes_its_value_from_the_press_and_stretches_the_fill(Slider.Direction direction, float x, float expected)
    {
        var ui = new UiFixture();
        var area = ui.Box("Slider", 100, 100, 200, 20);
        area.gameObject.AddComponent<Image>();
        var fill = UiFixture.Box("Fill", area, 0, 0, 0, 0);
        var slider = area.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.direction = direction;
        slider.minValue = 0;
        slider.maxValue = 10;

        // A press must begin on the slider to take hold of it, so x is capped at 299, just inside
        // the right edge. For 900 the pointer is then dragged out, and the value must stop at 1.
        ui.Input.Press(Math.Min(x, 299), 110); ui.Step();
        if (x != Math.Min(x, 299)) { ui.Input.Move(x, 110); ui.Step(); }
        ui.Input.Release(); ui.Step();

        Assert.Equal(expected, slider.normalizedValue, 3);
        Assert.Equal(expected * 10, slider.value, 3);
        Assert.Equal(200 * expected, fill.rect.Width, 2);
    }

    [Fact]
    public void Input_field_takes_typed_text_while_focused_up_to_its_limit_and_submits_on_enter()
    {
        var ui = new UiFixture();
        var rt = ui.Box("Field", 0, 0, 300, 40);
        rt.gameObject.AddComponent<Image>();
        var label = UiFixture.Box("Text", rt, 0, 0, 300, 40).gameObject.AddComponent<Text>();
        var field = rt.gameObject.AddComponent<InputField>();
        field.textComponent = label;
        field.characterLimit = 5;
        var submitted = new List<string>();
        field.onSubmit.AddListener(submitted.Add);

        // Typed before the field has focus, so it must be dropped and not turn up after the tap
        // either.
        ui.Input.Type("ignored");
        ui.Step();
        Assert.Equal("", field.text);

        ui.Tap(10, 10);
        Assert.True(field.isFocused);
        // The backspace removes the c, leaving "ab"; d, e and f fill the limit of five, and g and
        // h are refused. The limit thus applies to the resulting text, not to the number of keys
        // typed.
        ui.Input.Type("abc\bdefgh");
        ui.Step();
        Assert.Equal("abdef", field.text);
        Assert.Equal("abdef", label.text);
        ui.Input.Type("\n");
        ui.Step();
        Assert.Equal(["abdef"], submitted);
        Assert.False(field.isFocused);
        ui.Input.Type("zz");
        ui.Step();
        Assert.Equal("abdef", field.text);
    }

    [Fact]
    public void Escape_restores_the_text_from_before_the_edit_and_pressing_elsewhere_ends_it()
    {
        var ui = new UiFixture();
        var rt = ui.Box("Field", 0, 0, 300, 40);
        rt.gameObject.AddComponent<Image>();
        var field = rt.gameObject.AddComponent<InputField>();
        field.contentType = InputField.ContentType.IntegerNumber;
        field.text = "7";
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);

        ui.Tap(10, 10);
        // The integer content type rejects the x, and the digits go after the existing 7, giving
        // "712".
        ui.Input.Type("x12");
        ui.Step();
        Assert.Equal("712", field.text);
        ui.Input.KeyDown(KeyCode.Escape);
        ui.Step();
        // Releases the key so that it is not still held when the second edit begins.
        ui.Input.KeyUp(KeyCode.Escape);
        Assert.Equal("7", field.text);

        ui.Tap(10, 10);
        ui.Input.Type("3");
        ui.Step();
        ui.Tap(900, 900);
        Assert.False(field.isFocused);
        // Both ways of ending an edit raise onEndEdit once: Escape with the restored "7", the
        // press elsewhere with the edited "73".
        Assert.Equal(["7", "73"], ended);
    }
}
