/*
 * Composes the world map window and the chapter cards as UiNode trees, which TemplateBuild
 * serialises under their root names. WorldMap lays out the title, the paged scroll area and the
 * buttons, and takes its page template from Page. ChapterIcon makes a separate template of the
 * same 820 by 500 size as the page's "Icon" node. Node names double as path targets and file
 * names, so renaming one means changing what refers to it.
 */
using System.Text.Json.Nodes;

namespace Vessaro.RoomBuilder;

/// <summary>The world map window and the chapter icons its pages show.</summary>
public static class WindowWriter
{
    public const float PageWidth = 1320, PageHeight = 720;

    public static UiNode WorldMap()
    {
        var root = UiNode.Stretch("GameMapView");
        root.Add(UiNode.Stretch("bg")).Image("ui:inset", "#0c0e16ec", sliced: true, raycast: true);
        var title = root.Add(UiNode.At("Title", 0.5f, 1, 0, -80, 640, 110)).Image("ui:ribbon", sliced: true);
        title.Add(UiNode.At("ChapterName", 0.5f, 0.5f, 0, 8, 560, 70)).Label("", 46);
        // The title text is a direct child of the window so the view finds it by its name.
        var name = title.Children[0];
        // The label was made under the ribbon only to be moved: once detached, it is anchored to
        // the window's top centre at -72, which is the ribbon's -80 plus the label's own 8, so it
        // stays where it was on the ribbon.
        title.Children.Clear();
        name.AnchorMin = name.AnchorMax = new[] { 0.5f, 1f };
        name.Position = new[] { 0f, -72f };
        root.Add(name);

        var scroll = root.Add(UiNode.At("ScrollView", 0.5f, 0.5f, 0, -30, PageWidth, PageHeight));
        // The "@" paths spell out the names of the nodes added below, so they must change together
        // with those names.
        scroll.Comp("ScrollRect", new JsonObject { ["content"] = "@ScrollView/Viewport/Content", ["viewport"] = "@ScrollView/Viewport", ["horizontal"] = true, ["vertical"] = false, ["movementType"] = "Clamped", ["inertia"] = false });
        scroll.Comp("PageView", new JsonObject { ["sensitivity"] = 0.2f });
        var viewport = scroll.Add(UiNode.Stretch("Viewport")).Image("ui:inset", "#00000001", sliced: true, raycast: true).Comp("RectMask2D");
        // Pinned to the viewport's left edge at full height and one page wide. The layout group
        // sets pages side by side at their own size, and the fitter widens this node to hold them.
        var content = viewport.Add(new UiNode("Content") { AnchorMin = new[] { 0f, 0f }, AnchorMax = new[] { 0f, 1f }, Pivot = new[] { 0f, 0.5f }, Size = new[] { PageWidth, 0f } });
        content.Comp("HorizontalLayoutGroup", new JsonObject { ["childControlWidth"] = false, ["childControlHeight"] = false, ["childForceExpandWidth"] = false, ["childForceExpandHeight"] = false, ["childAlignment"] = "MiddleLeft" });
        content.Comp("ContentSizeFitter", new JsonObject { ["horizontalFit"] = "PreferredSize" });
        // The page hangs beside Content, not in it, so the layout group does not count it as a
        // page.
        viewport.Add(Page());

        // With a page 1320 wide the arrows' centres lie at -730 and 730; being 96 wide, they leave
        // a gap of 22 to the page's edges at 660.
        root.Add(UiNode.At("LeftIcon", 0.5f, 0.5f, -PageWidth / 2 - 70, -30, 96, 96)).ButtonFace("ui:arrow_left");
        root.Add(UiNode.At("RightIcon", 0.5f, 0.5f, PageWidth / 2 + 70, -30, 96, 96)).ButtonFace("ui:arrow_right");
        var enter = root.Add(UiNode.At("Click", 0.5f, 0, 0, 110, 360, 104)).ButtonFace("ui:btn_green", sliced: true);
        enter.Add(UiNode.Stretch("Text")).Label("", 44);
        var close = root.Add(UiNode.At("ClosePanel", 1, 1, -90, -80, 120, 120));
        close.Add(UiNode.Stretch("CloseBtn")).ButtonFace("ui:btn_close");
        return root;
    }

    /// <summary>
    /// One page, written inactive. Its anchors and pivot at the left middle suit a row that grows
    /// rightwards.
    /// </summary>
    private static UiNode Page()
    {
        var page = new UiNode("Item") { AnchorMin = new[] { 0f, 0.5f }, AnchorMax = new[] { 0f, 0.5f }, Pivot = new[] { 0f, 0.5f }, Size = new[] { PageWidth, PageHeight }, Active = false };
        page.Add(UiNode.At("Icon", 0.5f, 0.5f, 0, 60, 820, 500));
        // Covers the top right corner of "Icon", whose edges lie at 410 and 310: the mark spans
        // 300 to 420 across and 190 to 310 up.
        page.Add(UiNode.At("Done", 0.5f, 0.5f, 360, 250, 120, 120)).Image("ui:icon_check");
        page.Add(UiNode.At("BossName", 0.5f, 0, 0, 150, 1100, 60)).Label("", 40, "#f0d080");
        page.Add(UiNode.At("DescText", 0.5f, 0, 0, 80, 1100, 60)).Label("", 30, "#d8d4c8", wrap: true);
        page.Add(UiNode.At("DescNotText", 0.5f, 0, 0, 80, 1100, 60)).Label("", 30, "#9a9ca8", wrap: true);
        return page;
    }

    /// <summary>The card of a chapter on its page: background and frame by state, the open and locked card art.</summary>
    public static UiNode ChapterIcon(int ico)
    {
        var root = UiNode.At("map_ico_" + ico, 0.5f, 0.5f, 0, 0, 820, 500);
        // The frame is the card's rim, under the background panel; the card art sits on top.
        root.Add(UiNode.Stretch("Map_panel")).Image("ui/uiassets/chapterselect:kuang", sliced: true);
        root.Add(UiNode.Stretch("Map_bg", 14)).Image("ui/uiassets/chapterselect:di2", sliced: true);
        // Insets of 0, 14 and 34 nest the layers: the art is 752 by 432 inside the 820 by 500
        // frame. The open and the locked art share one rect.
        root.Add(UiNode.Stretch("Map_icon", 34)).Image($"ui:chapter_{ico}_card");
        root.Add(UiNode.Stretch("Map_icon_not", 34)).Image($"ui:chapter_{ico}_card_locked");
        return root;
    }
}
