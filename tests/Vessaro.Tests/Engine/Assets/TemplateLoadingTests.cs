/*
 * Checks how a JSON template becomes a tree of scene objects: node fields, components made by
 * name, property conversion, "@" references and the handling of bad input. Some tests read the
 * bundles in the test output folder through the shared library field; the others write their own
 * JSON with LibraryWith and load it from a temp folder. Bad components and properties are skipped
 * with a warning and the rest of the tree is kept, while a file that is no node tree gives null
 * and an error. Tests that instantiate reset the world first, so that copies start in a clean one.
 */
using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.Assets;
using Vessaro.Engine.Diagnostics;

namespace Vessaro.Tests.Engine.Assets;

/// <summary>
/// Test classes in the same xUnit collection do not run in parallel, which matters here because
/// World is reset through a static call.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class TemplateLoadingTests : IDisposable
{
    private static readonly string FixtureRoot = Path.Combine(AppContext.BaseDirectory, "Fixtures", "bundles");
    private readonly TempFolder temp = new();
    private readonly AssetLibrary library;

    public TemplateLoadingTests()
    {
        TemplateComponents.Register(typeof(ImageProbe).Assembly);
        // The second folder is a temp one, so nothing is written beside the fixtures.
        library = new AssetLibrary(FixtureRoot, temp.Sub("writable"));
    }

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Files a template refers to can still be added under "packaged" after this call, as long as
    /// they are there before LoadTemplate runs.
    /// </summary>
    private AssetLibrary LibraryWith(string folder, string name, string json)
    {
        temp.Write(Path.Combine("packaged", folder, name + ".json"), json);
        return new AssetLibrary(temp.Sub("packaged"));
    }

    [Fact]
    public void Nested_children_keep_names_order_pose_layer_tag_and_active_flags()
    {
        var root = library.LoadTemplate("UI/Prefab/MainFight", "SmallMapViewPanel");

        Assert.NotNull(root);
        Assert.True(root.isTemplate);
        Assert.IsType<RectTransform>(root.transform);
        Assert.Equal("Panel", root.tag);
        Assert.Equal(LayerMask.NameToLayer("UI"), root.layer);
        Assert.Equal(["Body", "roomList"], root.transform.Children.Select(c => c.name));
        Assert.Equal(["cell (1)", "cell (2)", "cell (3)"], root.transform.Find("roomList")!.Children.Select(c => c.name));

        var body = root.transform.Find("Body")!;
        // Being under a rect parent does not make a node a rect; Body has a plain transform
        // although the root has a RectTransform.
        Assert.IsNotType<RectTransform>(body);
        Assert.Equal(new Vector3(1.5f, -2f, 0f), body.localPosition);
        Assert.Equal(90f, body.localRotationZ);
        Assert.Equal(new Vector3(-1, 1, 1), body.localScale);
        Assert.Equal(LayerMask.NameToLayer("player"), body.gameObject.layer);

        var weapon = root.transform.Find("Body/weapon")!;
        Assert.Equal(new Vector3(0.25f, 0f, 0f), weapon.localPosition);
        Assert.False(weapon.gameObject.activeSelf);
        // weapon is inactive by its own flag only, and its parent Body stays active.
        Assert.True(body.gameObject.activeSelf);
    }

    [Fact]
    public void Components_are_made_by_registered_name_or_alias_with_their_properties()
    {
        var root = library.LoadTemplate("UI/Prefab/MainFight", "SmallMapViewPanel")!;

        var image = root.GetComponent<ImageProbe>()!;
        // The alpha is a byte channel, 128 / 255 or about 0.502, so comparing with 0.5 would fail.
        Assert.Equal(new Color(1f, 0f, 0f, 128 / 255f), image.color);
        Assert.Equal(0.5f, image.fillAmount);
        Assert.Equal(ProbeFill.Radial360, image.fillMethod);
        // Assert.Same holds only because the library returns one shared sprite instance for the
        // same folder and name.
        Assert.Same(library.LoadSprite("ui/common", "kang1"), image.sprite);
        var bodyImage = root.transform.Find("Body")!.GetComponent<ImageProbe>()!;
        Assert.Equal(Color.green, bodyImage.color);
        Assert.Equal("bar", bodyImage.sprite!.Name);
        Assert.NotNull(root.GetComponent<LinkProbe>());
    }

    [Fact]
    public void Property_values_convert_to_every_supported_field_type()
    {
        // Only the clip's name is asserted below, so these three bytes need not be playable audio.
        temp.Write("packaged/sound/ui/click.wav", [1, 2, 3]);
        // Width and height differ so that swapping them would show.
        temp.Write("packaged/art/bg.png", TestPng.Make(4, 2));
        // The values exercise the short forms: two numbers fill a Vector3 with z = 0, three
        // numbers give a colour with alpha 1, an enum may be given by number, and a vector may be
        // an object with x, y, z and w. The type name and the asset references are matched without
        // regard to case.
        var lib = LibraryWith("ui/test", "AllKinds", """
            { "name": "AllKinds", "components": [ { "type": "fixtureimage", "props": {
                "fillAmount": 2, "raycastTarget": false, "label": "hi", "fillMethod": 1,
                "size": [3, 4], "offset": [1, 2], "margins": { "x": 1, "y": 2, "z": 3, "w": 4 },
                "color": [0.5, 0.25, 1], "numbers": [1, 2, 3], "words": ["a", "b"], "palette": ["#000000", [1, 1, 1, 0]],
                "range": { "min": -1, "max": 2.5 }, "clip": "Sound/UI:Click", "texture": "art:bg",
                "depth": 7, "alpha": 0.25, "order": 3, "enabled": false } } ] }
            """);

        var image = lib.LoadTemplate("ui/test", "AllKinds")!.GetComponent<ImageProbe>()!;

        // The value 2 arrives as written; conversion does not clamp it to the 0 to 1 range a fill
        // usually has.
        Assert.Equal(2f, image.fillAmount);
        Assert.False(image.raycastTarget);
        Assert.Equal("hi", image.label);
        Assert.Equal(ProbeFill.Vertical, image.fillMethod);
        Assert.Equal(new Vector2(3, 4), image.size);
        Assert.Equal(new Vector3(1, 2, 0), image.offset);
        Assert.Equal(new Vector4(1, 2, 3, 4), image.margins);
        Assert.Equal(new Color(0.5f, 0.25f, 1f, 1f), image.color);
        Assert.Equal([1, 2, 3], image.numbers);
        Assert.Equal(["a", "b"], image.words);
        Assert.Equal([Color.black, new Color(1, 1, 1, 0)], image.palette);
        Assert.Equal((-1f, 2.5f), (image.range.min, image.range.max));
        // The name is that of the file, click, not the "Click" spelled in the reference.
        Assert.Equal("click", image.clip!.Name);
        Assert.Equal((4, 2), (image.texture!.Width, image.texture.Height));
        Assert.Equal(7, image.Depth);
        Assert.Equal(0.25f, image.alpha);
        Assert.Equal(3, image.order);
        Assert.False(image.enabled);
    }

    [Fact]
    public void Engine_components_are_named_without_registering_anything_and_work_in_the_copy()
    {
        // The constructor registers only the assembly of ImageProbe, and this test adds no
        // registration for the physics and rendering types it names.
        var lib = LibraryWith("role", "1000", """
            { "name": "1000", "layer": "player", "components": [
                { "type": "Rigidbody2D", "props": { "mass": 3, "constraints": "FreezeRotation", "simulated": true } },
                { "type": "CircleCollider2D", "props": { "radius": 0.3, "offset": [0, 0.1], "isTrigger": true } } ],
              "children": [ { "name": "Body", "components": [
                { "type": "spriterenderer", "props": { "sprite": "ui/common:kang1", "flipX": true, "sortingOrder": 4, "color": "#80808080" } } ] } ] }
            """);
        // The sprite reference "ui/common:kang1" needs both the atlas image and its JSON, and both
        // must be in place before the template is loaded.
        temp.Write("packaged/ui/common/Common.png", File.ReadAllBytes(Path.Combine(FixtureRoot, "UI/Common/Common.png")));
        temp.Write("packaged/ui/common/Common.atlas.json", File.ReadAllBytes(Path.Combine(FixtureRoot, "UI/Common/Common.atlas.json")));

        World.Reset();
        var copy = SceneObject.Instantiate(lib.LoadTemplate("Role", "1000")!);

        var body = copy.GetComponent<Vessaro.Engine.Physics.Rigidbody2D>()!;
        Assert.Equal(3f, body.mass);
        Assert.Equal(Vessaro.Engine.Physics.RigidbodyConstraints2D.FreezeRotation, body.constraints);
        var circle = copy.GetComponent<Vessaro.Engine.Physics.CircleCollider2D>()!;
        Assert.Equal((0.3f, new Vector2(0, 0.1f), true), (circle.radius, circle.offset, circle.isTrigger));
        var renderer = copy.transform.Find("Body")!.GetComponent<Vessaro.Engine.Rendering.SpriteRenderer>()!;
        Assert.Equal(("kang1", true, 4), (renderer.sprite!.Name, renderer.flipX, renderer.sortingOrder));
        // Each pair of hex digits is one channel, the last being alpha: 80 is 128, so all four
        // bytes are 128.
        Assert.Equal(Color.FromBytes(128, 128, 128, 128), renderer.color);
    }

    [Fact]
    public void References_to_nodes_of_the_template_point_into_each_copy_after_Instantiate()
    {
        World.Reset();
        // The references are first checked on the template itself, so that a failure further down
        // points at Instantiate and not at loading.
        var template = library.LoadTemplate("ui/prefab/mainfight", "smallmapviewpanel")!;
        var links = template.GetComponent<LinkProbe>()!;
        Assert.Same(template.transform.Find("Body/weapon")!.gameObject, links.target);
        Assert.Same(template.transform.Find("Body/weapon"), links.point);
        Assert.Same(template.transform.Find("Body")!.GetComponent<ImageProbe>(), links.image);
        Assert.Equal([template.transform.Find("roomList/cell (1)")!, template.transform.Find("roomList/cell (2)")!], links.cells);
        Assert.Equal([template, template.transform.Find("roomList")!.gameObject], links.extra);

        var copy = SceneObject.Instantiate(template);
        var copied = copy.GetComponent<LinkProbe>()!;

        Assert.False(copy.isTemplate);
        // A link still pointing at the template's node would fail here, since Assert.Same compares
        // identity and not names.
        Assert.Same(copy.transform.Find("Body/weapon")!.gameObject, copied.target);
        Assert.Same(copy.transform.Find("Body/weapon"), copied.point);
        Assert.Same(copy.transform.Find("Body")!.GetComponent<ImageProbe>(), copied.image);
        Assert.Equal([copy.transform.Find("roomList/cell (1)")!, copy.transform.Find("roomList/cell (2)")!], copied.cells);
        // A reference to the template's root is redirected to the root of the copy as well.
        Assert.Equal([copy, copy.transform.Find("roomList")!.gameObject], copied.extra);
        // The sprite is an asset, shared by template and copies.
        Assert.Same(template.GetComponent<ImageProbe>()!.sprite, copy.GetComponent<ImageProbe>()!.sprite);
        // The library hands out the same template again, so changing a loaded template would
        // affect later users of it.
        Assert.Same(template, library.LoadTemplate("ui/prefab/mainfight", "smallmapviewpanel"));
    }

    [Fact]
    public void Unknown_or_unmarked_components_and_bad_properties_are_logged_with_template_and_path_and_skipped()
    {
        var lib = LibraryWith("ui/broken", "Mixed", """
            { "name": "Mixed", "children": [ { "name": "Inner", "children": [ { "name": "Leaf", "components": [
                { "type": "NoSuchWidget", "props": { "x": 1 } },
                { "type": "UnmarkedProbe", "props": { "value": 5 } },
                { "type": "Transform" },
                { "type": "FixtureImage", "props": {
                    "nope": 1, "fillAmount": "lots", "color": "#12", "numbers": [1, "x"], "fillMethod": "Diagonal",
                    "sprite": "ui/common:missing", "label": "kept", "size": [9, 8] } },
                { "type": "LinkProbe", "props": { "target": "@Inner/Nowhere", "image": "@Inner", "point": "Inner" } }
            ] } ] } ] }
            """);
        using var log = new LogCapture();

        var root = lib.LoadTemplate("ui/broken", "Mixed");

        Assert.NotNull(root);
        var leaf = root.transform.Find("Inner/Leaf")!.gameObject;
        Assert.Null(leaf.GetComponent<UnmarkedProbe>());
        var image = leaf.GetComponent<ImageProbe>()!;
        Assert.Equal("kept", image.label);
        Assert.Equal(new Vector2(9, 8), image.size);
        // A skipped property leaves the field at the component's own starting value, here 1 and,
        // for the colour, white.
        Assert.Equal(1f, image.fillAmount);
        Assert.Equal(Color.white, image.color);
        // One bad element drops the whole list: [1, "x"] does not become [1].
        Assert.Empty(image.numbers);
        Assert.Null(image.sprite);
        var links = leaf.GetComponent<LinkProbe>()!;
        Assert.Null(links.target);
        Assert.Null(links.image);
        Assert.Null(links.point);
        // The transform is counted among the components, so it is subtracted; ImageProbe and
        // LinkProbe remain.
        Assert.Equal(2, leaf.GetComponents<Component>().Length - 1);

        // Each problem must give exactly one warning carrying the template, the node path and the
        // culprit. Property warnings use the class name ImageProbe, although the JSON calls the
        // component FixtureImage.
        foreach (var what in new[] { "NoSuchWidget", "UnmarkedProbe", "\"Transform\"", "\"nope\"", "ImageProbe.fillAmount", "ImageProbe.color", "ImageProbe.numbers", "ImageProbe.fillMethod", "ImageProbe.sprite", "LinkProbe.target", "LinkProbe.image", "LinkProbe.point" })
            Assert.Single(log.Lines(LogLevel.Warning, "template ui/broken/mixed", "Mixed/Inner/Leaf", what));
    }

    [Fact]
    public void Rect_fields_are_set_by_name_on_the_rect_transform_and_unknown_ones_logged()
    {
        var lib = LibraryWith("ui/rect", "Panel", """
            { "name": "Panel", "rect": true, "anchorMin": [0, 0], "anchorMax": [1, 1], "position": [5, 6, 0],
              "children": [ { "name": "Plain", "anchorMin": [0, 0] } ] }
            """);
        using var log = new LogCapture();

        var root = lib.LoadTemplate("ui/rect", "Panel")!;

        Assert.Equal(new Vector3(5, 6, 0), root.transform.localPosition);
        // Whatever the rect transform does not (yet) have is reported by name, not dropped silently.
        foreach (var field in new[] { "anchorMin", "anchorMax" })
        {
            // The expectation is read from RectTransform by reflection: a field or a property with
            // a setter means no warning, anything else means one.
            var hasField = typeof(RectTransform).GetField(field) != null || typeof(RectTransform).GetProperty(field)?.SetMethod != null;
            Assert.Equal(hasField ? 0 : 1, log.Lines(LogLevel.Warning, "template ui/rect/panel at Panel:", field).Count);
        }
        // Plain has no "rect", so there is no rect transform to take the anchor, and the key is
        // reported as unknown for the node.
        Assert.Single(log.Lines(LogLevel.Warning, "Panel/Plain", "unknown node key \"anchorMin\""));
    }

    /// <summary>
    /// The first case is valid JSON whose root is an array, the second is JSON cut off in the
    /// middle, and each has its own message.
    /// </summary>
    [Theory]
    [InlineData("[1, 2, 3]", "does not hold a node object")]
    [InlineData("{ \"name\": \"Cut\", \"children\": [ { \"name\": ", "not readable")]
    public void A_template_file_that_is_not_a_node_tree_gives_null_with_an_error(string json, string expected)
    {
        var lib = LibraryWith("ui/bad", "Cut", json);
        using var log = new LogCapture();

        // The load returns null instead of throwing, so callers have to check the result.
        Assert.Null(lib.LoadTemplate("ui/bad", "Cut"));
        Assert.Single(log.Lines(LogLevel.Error, "ui/bad/cut", expected));
    }
}
