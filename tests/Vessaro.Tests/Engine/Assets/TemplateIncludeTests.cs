/*
 * Checks how the asset library expands a node's "include" while loading a template, and what is
 * left when the reference is missing, malformed or circular. Each test writes small JSON templates
 * to a temp folder, loads one with LoadTemplate, then inspects the built tree and the captured
 * log. The capture is opened before the load, because include problems are reported during the
 * build rather than thrown. The static helper at the end lends a started world to the check that
 * needs a live instance, and resets it afterwards.
 */
using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.Assets;
using Vessaro.Engine.Diagnostics;

namespace Vessaro.Tests.Engine.Assets;

/// <summary>A template node that names another template ("include") becomes a private copy of that tree.</summary>
[Collection(WorldCollection.Name)]
public sealed class TemplateIncludeTests : IDisposable
{
    private readonly TempFolder temp = new();

    public TemplateIncludeTests() => TemplateComponents.Register(typeof(ImageProbe).Assembly);

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Folder and name become the file path, so ("ui/a", "A") is written to packaged/ui/a/A.json,
    /// which an include then names as "ui/a:A".
    /// </summary>
    private AssetLibrary Library(params (string folder, string name, string json)[] files)
    {
        foreach (var (folder, name, json) in files) temp.Write(Path.Combine("packaged", folder, name + ".json"), json);
        return new AssetLibrary(temp.Sub("packaged"));
    }

    private const string Cell = """
        { "name": "Cell", "rect": true, "sizeDelta": [100, 120], "active": true,
          "components": [ { "type": "LinkProbe", "props": { "target": "@Icon", "point": "@Icon/Glow" } } ],
          "children": [ { "name": "Icon", "rect": true, "sizeDelta": [80, 80],
                          "children": [ { "name": "Glow", "rect": true } ] } ] }
        """;

    [Fact]
    public void Each_include_is_its_own_copy_with_the_node_overrides_and_its_references_kept_inside_it()
    {
        // Left overrides name, position and active flag; the second node gives no name and so
        // takes "Cell" from the included root. The references differ in case but reach the same
        // file.
        var lib = Library(("ui/prefab/cells", "Cell", Cell), ("ui/prefab/bag", "Bag", """
            { "name": "Bag", "rect": true, "components": [ { "type": "LinkProbe", "props": { "cells": ["@Grid/Left", "@Grid/Cell/Icon"] } } ],
              "children": [ { "name": "Grid", "rect": true, "children": [
                { "name": "Left", "include": "UI/Prefab/Cells:Cell", "anchoredPosition": [-200, 10], "active": false },
                { "include": "ui/prefab/cells:cell", "anchoredPosition": [200, 10], "scale": 0.5,
                  "components": [ { "type": "FixtureImage", "props": { "label": "extra" } } ],
                  "children": [ { "name": "Badge", "rect": true } ] } ] } ] }
            """));
        using var log = LogCapture.OfThisThread();

        var bag = lib.LoadTemplate("ui/prefab/bag", "Bag")!;

        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
        var grid = bag.transform.Find("Grid")!;
        Assert.Equal(["Left", "Cell"], grid.Children.Select(c => c.name));
        var left = (RectTransform)grid.Find("Left")!;
        var right = (RectTransform)grid.Find("Cell")!;
        Assert.False(left.gameObject.activeSelf);
        Assert.True(right.gameObject.activeSelf);
        Assert.Equal(new Vector2(-200, 10), left.anchoredPosition);
        // Left sets no sizeDelta, so the included root's [100, 120] stays.
        Assert.Equal(new Vector2(100, 120), left.sizeDelta);
        // The single number 0.5 is spread over all three axes.
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), right.localScale);
        // The including node's own children come after the included ones.
        Assert.Equal(["Icon", "Badge"], right.Children.Select(c => c.name));
        Assert.Equal("extra", right.gameObject.GetComponent<ImageProbe>()!.label);

        // Two copies: each cell's links point into its own tree, not at the included template's nodes.
        var leftLinks = left.gameObject.GetComponent<LinkProbe>()!;
        var rightLinks = right.gameObject.GetComponent<LinkProbe>()!;
        Assert.Same(left.Find("Icon")!.gameObject, leftLinks.target);
        Assert.Same(right.Find("Icon/Glow"), rightLinks.point);
        Assert.NotSame(leftLinks.target, rightLinks.target);
        var source = lib.LoadTemplate("ui/prefab/cells", "Cell")!;
        // The copies must also be separate from the template the library hands out for Cell
        // itself, or a change to one bag would alter it.
        Assert.NotSame(source.transform.Find("Icon")!.gameObject, leftLinks.target);
        Assert.True(source.isTemplate && left.gameObject.isTemplate);

        // The including template may point into the included trees.
        Assert.Equal([left, right.Find("Icon")!], bag.GetComponent<LinkProbe>()!.cells);

        // An instance of the bag carries both cells like any other node.
        HeadlessHostForTemplates.Run(() =>
        {
            var copy = SceneObject.Instantiate(bag);
            Assert.Same(copy.transform.Find("Grid/Cell/Icon")!.gameObject, copy.transform.Find("Grid/Cell")!.gameObject.GetComponent<LinkProbe>()!.target);
        });
    }

    [Theory]
    [InlineData("ui/prefab/cells:Nothing", "included template ui/prefab/cells:Nothing not found")]
    [InlineData("no-colon", "must name a template as \"folder:name\"")]
    public void A_missing_or_malformed_include_is_an_error_naming_the_template_and_leaves_an_empty_node(string include, string problem)
    {
        var lib = Library(("ui/prefab/cells", "Cell", Cell), ("ui/prefab/bag", "Bag", $$"""
            { "name": "Bag", "children": [ { "name": "Slot", "include": "{{include}}" }, { "name": "After" } ] }
            """));
        using var log = new LogCapture();

        var bag = lib.LoadTemplate("ui/prefab/bag", "Bag")!;

        // The error names the template that holds the include (the bag), not the one that could
        // not be found.
        var line = Assert.Single(log.Lines(LogLevel.Error, "ui/prefab/bag/bag", problem));
        Assert.Contains("Bag", line);
        Assert.Equal(["Slot", "After"], bag.transform.Children.Select(c => c.name));
        // A failed include still leaves its node, so Slot keeps its place before After.
        Assert.Equal(0, bag.transform.Find("Slot")!.childCount);
    }

    [Fact]
    public void A_template_that_includes_itself_through_another_is_reported_instead_of_recursing()
    {
        var lib = Library(
            ("ui/a", "A", """{ "name": "A", "children": [ { "name": "B", "include": "ui/b:B" } ] }"""),
            ("ui/b", "B", """{ "name": "B", "children": [ { "name": "BackToA", "include": "ui/a:A" } ] }"""));
        using var log = new LogCapture();

        var a = lib.LoadTemplate("ui/a", "A")!;

        // Loading A builds B, whose include leads back to A while A is still being built. The
        // error is therefore logged against ui/b/b, and expansion stops at an empty BackToA.
        Assert.Single(log.Lines(LogLevel.Error, "ui/b/b", "including ui/a:A makes an include cycle"));
        Assert.NotNull(a.transform.Find("B/BackToA"));
        Assert.Equal(0, a.transform.Find("B/BackToA")!.childCount);
    }
}

/// <summary>Runs a check inside a fresh headless world.</summary>
internal static class HeadlessHostForTemplates
{
    /// <summary>
    /// The reset is in a finally block so that a failing check does not leave its world to the next
    /// test.
    /// </summary>
    public static void Run(Action check)
    {
        Vessaro.Engine.Hosting.HeadlessHost.Start();
        try { check(); }
        finally { World.Reset(); }
    }
}
