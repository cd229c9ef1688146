/*
 * Times one interface frame and counts the bytes it allocates, on a node tree that is built once
 * and then reused by every measured frame. Build resets the world, installs a synthetic pointer on
 * it and returns both with the canvas and the node count. Run then repeats a fixed order: feed one
 * pointer event, step the world, clear the draw list, draw the canvas into it. The timing and
 * allocation passes share that state, so the second carries on from where the first left the scene
 * and pointer.
 */
using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.Input;
using Vessaro.Engine.Rendering;
using Vessaro.Engine.UI;

namespace Vessaro.Bench;

/// <summary>
/// A window of about 300 interface nodes (a scrolling list of rows with icons, labels with colour
/// markup and buttons, inside masks and groups) laid out, hit-tested with a moving pointer and drawn
/// into a draw list every frame.
/// </summary>
public static class UiBench
{
    public static Benchmark Ui() => new("ui", Run);

    private static void Run()
    {
        const int frames = 100;
        var (world, input, canvas, nodes) = Build();
        var list = new DrawList();
        // Captured by Frames and not reset between its calls, so the pointer path and press cycle
        // continue from one batch to the next.
        var frame = 0;
        void Frames()
        {
            for (var i = 0; i < frames; i++, frame++)
            {
                // The remainder is taken before the addition: x runs from 400 to 1395 in steps of
                // 5 and y stays within 200 to 799.
                var x = 400 + frame % 200 * 5f;
                var y = 200 + frame * 7 % 600;
                // A 20-frame cycle: press on frame 0, move while held on 1 to 9, release on 10,
                // move unpressed on 11 to 19.
                if (frame % 20 == 0) input.Press(x, y);
                else if (frame % 20 == 10) input.Release();
                else input.Move(x, y);
                world.Step();
                list.Clear();
                canvas.Draw(list, 1920, 1080);
            }
        }
        // One call of Frames covers 100 frames, hence the division here and for the bytes below.
        var ms = Program.MedianMs(Frames) / frames;
        Console.WriteLine($"  {nodes} nodes, {list.Count} draw commands per frame");
        Program.Report("interface frame (route, layout, draw list)", ms, perFrame: true);
        Program.ReportBytes("bytes allocated per frame (pointer moving, tapping)", DrawBench.BytesPerFrame(Frames, 10) / frames);
    }

    private static (World, SyntheticInputSource, Canvas, int) Build()
    {
        var world = World.Reset();
        var input = SyntheticInputSource.InstallOn(world);
        var canvas = GameObject.CreateRect("Canvas").AddComponent<Canvas>();
        // Starts at 1 for the canvas, which Node does not create. Four window nodes and 60 rows of
        // five bring it to 305.
        var count = 1;

        RectTransform Node(string name, Transform parent)
        {
            count++;
            var rt = (RectTransform)GameObject.CreateRect(name).transform;
            rt.SetParent(parent, false);
            return rt;
        }

        var window = Node("Window", canvas.transform);
        window.sizeDelta = new Vector2(1200, 900);
        window.gameObject.AddComponent<Image>().color = new Color(0, 0, 0, 0.6f);
        window.gameObject.AddComponent<CanvasGroup>().alpha = 0.95f;
        var title = Node("Title", window).gameObject.AddComponent<Text>();
        title.text = "Equipment <color=#42bd06>12/40</color>";
        title.fontSize = 40;

        var view = Node("Viewport", window);
        view.sizeDelta = new Vector2(1100, 700);
        view.gameObject.AddComponent<Image>().color = Color.clear;
        view.gameObject.AddComponent<RectMask2D>();
        var content = Node("Content", view);
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0, 1);
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 8;
        layout.childForceExpandHeight = false;
        var fitter = content.gameObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;

        var icon = new Sprite("frame", new Texture("atlas", 512, 512), new RectI(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 100, new Vector4(8, 8, 8, 8));
        // At their nominal height of 90 with spacing 8, the rows need 60 * 90 + 59 * 8 = 5872
        // units against a viewport of 700.
        for (var r = 0; r < 60; r++)
        {
            var row = Node("Row" + r, content);
            row.sizeDelta = new Vector2(1100, 90);
            var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
            h.spacing = 10;
            h.childForceExpandWidth = false;
            var bg = row.gameObject.AddComponent<Image>();
            bg.sprite = icon;
            bg.type = Image.Type.Sliced;
            var ico = Node("Icon", row);
            ico.sizeDelta = new Vector2(80, 80);
            var fill = ico.gameObject.AddComponent<Image>();
            fill.type = Image.Type.Filled;
            // The float divisor matters: integer division would give 0 for each row, where this
            // climbs from 0 to 59/60.
            fill.fillAmount = r / 60f;
            var label = Node("Label", row);
            label.sizeDelta = new Vector2(600, 80);
            var text = label.gameObject.AddComponent<Text>();
            text.text = $"Item {r} <color=#dd0000>{r}/5</color> level {r % 7}";
            text.fontSize = 28;
            var button = Node("Btn", row);
            button.sizeDelta = new Vector2(200, 80);
            button.gameObject.AddComponent<Image>();
            button.gameObject.AddComponent<Button>();
            var caption = Node("Text", button).gameObject.AddComponent<Text>();
            caption.text = "Upgrade";
            // Keeps the caption from being a pointer target over its button.
            caption.raycastTarget = false;
        }
        return (world, input, canvas, count);
    }
}
