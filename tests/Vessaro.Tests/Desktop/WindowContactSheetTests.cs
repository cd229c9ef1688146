/*
 * Takes pictures of the game's windows and of a played session, and lays each set out on one
 * captioned sheet. Both tests save a PNG per state, collect problems in a list instead of stopping
 * at the first, and assert on that list only after ComposeSheet has written the sheet, so a failed
 * run still leaves pictures to look at. WindowSheetRig supplies the process for each window entry,
 * while the tour draws the world of its own session. ComposeSheet starts another host and resets
 * the world, so it has to follow the last shot.
 */
using System.Numerics;
using Vessaro.Core;
using Vessaro.Desktop.Hosting;
using Vessaro.Engine;
using Vessaro.Engine.Diagnostics;
using Vessaro.Engine.Hosting;
using Vessaro.Engine.Rendering;
using Vessaro.Engine.UI;
using Vessaro.Tables;
using Vessaro.Tests.Engine;
using Vessaro.Tests.UI;
using Vessaro.Tests.UI.Sheet;
using XColor = Microsoft.Xna.Framework.Color;

namespace Vessaro.Tests.Desktop;

/// <summary>
/// Draws every window of the contact sheet (<see cref="WindowSheet"/>) at 1280x720 with its representative
/// content, each in a fresh game process, and puts the frames on one labelled sheet for a look by eye:
/// overlaps, cut-off text, unreadable contrast. A window that draws nothing over the empty screen, or
/// logs an error while it comes up, fails the test. The sheet and each frame are kept in
/// <see cref="OutDir"/> (set VESSARO_SHEET_DIR to choose it).
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class WindowContactSheetTests
{
    public const int Width = 1280, Height = 720;
    /// <summary>
    /// A thumbnail is three quarters of a frame each way (1280 x 720 to 960 x 540), which keeps its
    /// proportions. Caption is the height of the label strip above each one.
    /// </summary>
    private const int Columns = 2, ThumbWidth = 960, ThumbHeight = 540, Caption = 44, Gap = 16;

    /// <summary>
    /// An unset or empty variable falls back to a folder beside the test binaries.
    /// </summary>
    public static string OutDir =>
        Environment.GetEnvironmentVariable("VESSARO_SHEET_DIR") is { Length: > 0 } dir ? dir : Path.Combine(AppContext.BaseDirectory, "window-sheet");

    [SkippableFact]
    public void Every_window_draws_its_representative_content_onto_one_labelled_contact_sheet()
    {
        var g = RenderDevice.OrSkip();
        Directory.CreateDirectory(OutDir);
        // Clears frames of entries since renamed or removed. The search stays in this folder, so
        // the tour's frames below it survive.
        foreach (var old in Directory.GetFiles(OutDir, "*.png")) File.Delete(old);
        // Held until the test ends, so the captions on the sheet are measured with the real fonts
        // as well.
        using var metrics = g!.UseRealTextMetrics();
        var problems = new List<string>();
        var shots = new List<(SheetEntry entry, string path)>();
        foreach (var entry in WindowSheet.All())
        {
            // The number is padded to two digits: id 7 with the caption "Daily Deals" gives
            // "07-daily-deals.png".
            var file = Path.Combine(OutDir, $"{(int)entry.Id:00}-{Slug(entry.Caption)}.png");
            using (var rig = WindowSheetRig.Start(Width, Height, out var input))
            {
                // Taken before the window opens, as the picture to compare with. The log is
                // cleared after it, so errors from starting the rig are not blamed on the entry.
                var empty = g.Render(rig.World, Width, Height);
                rig.Log.Clear();
                entry.Open(new SheetContext(rig, input));
                // Each entry names its own settling time, run before the shot so that the window
                // is not caught halfway through opening.
                rig.StepSeconds(entry.SettleSeconds);
                var frame = g.Render(rig.World, Width, Height);
                g.RenderToPng(rig.World, Width, Height, file);
                // Read after both renders, so an error logged while drawing counts as well.
                foreach (var error in rig.Log.Errors) problems.Add($"{entry.Id} ({entry.Caption}): logged \"{error}\"");
                var changed = Changed(empty, frame);
                // One pixel in 200: 1280 * 720 / 200 = 4608 must differ.
                if (changed < Width * Height / 200)
                    problems.Add($"{entry.Id} ({entry.Caption}): draws almost nothing ({changed} pixels differ from the empty screen)");
            }
            shots.Add((entry, file));
        }
        Assert.NotEmpty(shots);
        var sheet = Path.Combine(OutDir, "contact-sheet.png");
        // Entries without a window id carry their caption alone, as a "0 NONE" in front would say
        // nothing.
        ComposeSheet(g, shots.Select(s => (s.entry.Id == T_UIItem.UID.NONE ? s.entry.Caption : $"{(int)s.entry.Id} {s.entry.Id}: {s.entry.Caption}", s.path)).ToList(), sheet);
        Assert.True(File.Exists(sheet));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>Where the player's tour keeps its frames and its sheet: beside the window sheet.</summary>
    public static string TourDir => Path.Combine(OutDir, "tour");

    [SkippableFact]
    public void A_newcomer_s_first_session_played_headless_is_drawn_state_by_state_onto_a_tour_sheet()
    {
        var g = RenderDevice.OrSkip();
        Directory.CreateDirectory(TourDir);
        foreach (var old in Directory.GetFiles(TourDir, "*.png")) File.Delete(old);
        using var metrics = g!.UseRealTextMetrics();
        var shots = new List<(string caption, string path)>();
        var problems = new List<string>();
        using var session = new Vessaro.Autoplay.AutoplaySession(packaged: Vessaro.Tests.Run.RunRig.PackagedContent);
        // The tour calls back with a name and a caption for a state, and the session's world is
        // drawn as it stands at that moment. The name becomes the file name, so two states sharing
        // one would overwrite each other's picture.
        var tour = new PlayerTour(session, (name, caption) =>
        {
            var file = Path.Combine(TourDir, name + ".png");
            var frame = g.Render(session.World, Width, Height);
            // Has to follow the Render above directly, so that the file and the blank check are
            // about the same frame.
            g.SaveLastFrame(file);
            if (Blank(frame)) problems.Add($"{name} ({caption}): the frame is blank");
            shots.Add((caption, file));
        });
        tour.Play();
        ComposeSheet(g, shots, Path.Combine(TourDir, "tour-sheet.png"));
        // States the tour missed and problems the session noted join the blank frames, so one
        // failure message reports them together.
        problems.AddRange(tour.Missed.Select(m => "missed: " + m));
        problems.AddRange(session.Problems);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // A lower bound, so a tour that gains states still passes.
        Assert.True(shots.Count >= 17, $"{shots.Count} states drawn: {string.Join(", ", shots.Select(s => s.caption))}");
    }

    /// <summary>A frame of (almost) one colour: nothing of the game was drawn.</summary>
    private static bool Blank(XColor[] frame)
    {
        // Counts pixels by coarse colour. The mask drops alpha and keeps the upper four bits of
        // each channel, so 0x23 and 0x2C count as one shade while 0x1F and 0x20 do not. At 1280 x
        // 720 the frame is blank once a single shade covers more than 893,952 of its 921,600
        // pixels.
        var counts = new Dictionary<uint, int>();
        foreach (var c in frame)
        {
            var key = c.PackedValue & 0x00F0F0F0u;
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        return counts.Values.Max() > frame.Length * 0.97;
    }

    /// <summary>
    /// Counts pixels whose three channel differences add up to more than 30: 10 in each channel
    /// does not count, 10, 10 and 11 does. Alpha is ignored. Both frames must have the same size,
    /// as the index runs over the first.
    /// </summary>
    private static int Changed(XColor[] a, XColor[] b)
    {
        var n = 0;
        for (var i = 0; i < a.Length; i++)
            if (Math.Abs(a[i].R - b[i].R) + Math.Abs(a[i].G - b[i].G) + Math.Abs(a[i].B - b[i].B) > 30) n++;
        return n;
    }

    /// <summary>
    /// Turns a caption into a file name part: "Shop: Daily Deals!" becomes "shop--daily-deals-",
    /// then "shop-daily-deals". The cut to 48 characters comes after the trimming, so a long
    /// caption may still end in a dash.
    /// </summary>
    private static string Slug(string caption)
    {
        var s = new string(caption.Select(c => char.IsLetterOrDigit(c) ? char.ToLowerInvariant(c) : '-').ToArray());
        while (s.Contains("--")) s = s.Replace("--", "-");
        return s.Trim('-')[..Math.Min(48, s.Trim('-').Length)];
    }

    /// <summary>Lays the frames out in a grid of thumbnails with their captions, drawn by the game's own renderer.</summary>
    private static void ComposeSheet(OffscreenGraphics g, List<(string caption, string path)> shots, string path)
    {
        // Rounds up, so an odd last shot gets its own row: 5 shots in 2 columns make (5 + 1) / 2 =
        // 3 rows. The sheet is then 2 * 960 + 3 * 16 = 1968 wide and 3 * 584 + 4 * 16 = 1816 high.
        var rows = (shots.Count + Columns - 1) / Columns;
        var w = Columns * ThumbWidth + (Columns + 1) * Gap;
        var h = rows * (ThumbHeight + Caption) + (rows + 1) * Gap;
        HeadlessHost.Start(screenWidth: w, screenHeight: h);
        try
        {
            var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
            cam.AddComponent<Camera>().backgroundColor = new Color(0.07f, 0.07f, 0.09f, 1f);
            var root = GameObject.CreateRect("Sheet");
            var canvas = root.AddComponent<Canvas>();
            // With the screen as large as the sheet and no scaling, the positions computed below
            // are pixels of the PNG.
            canvas.uiScaleMode = Canvas.ScaleMode.ConstantPixelSize;
            for (var i = 0; i < shots.Count; i++)
            {
                var (caption, file) = shots[i];
                // Shot 3 sits in column 1 of row 1: x = 16 + 976 = 992, top = 16 + 600 = 616.
                var x = Gap + i % Columns * (ThumbWidth + Gap);
                var top = Gap + i / Columns * (ThumbHeight + Caption + Gap);
                var label = Node(root, "caption", x, top, ThumbWidth, Caption).AddComponent<Text>();
                label.text = caption;
                label.fontSize = 26;
                label.color = new Color(0.95f, 0.92f, 0.82f, 1f);
                label.alignment = TextAnchor.MiddleLeft;
                var picture = Node(root, "frame", x, top + Caption, ThumbWidth, ThumbHeight).AddComponent<RawImage>();
                // The pixels are read only when first drawn, so the frame files must stay in place
                // until the render below.
                picture.texture = Texture.FromPngFile(file, Path.GetFileNameWithoutExtension(file));
            }
            g.RenderToPng(World.Current, w, h, path);
        }
        finally { World.Reset(); }
    }

    /// <summary>
    /// Places a box by its top-left corner, measured from the sheet's top-left. Anchors and pivot
    /// both sit at (0, 1), and as y grows upwards, the distance from the top is negated.
    /// </summary>
    private static GameObject Node(GameObject root, string name, float x, float top, float w, float h)
    {
        var go = GameObject.CreateRect(name);
        go.transform.SetParent(root.transform, false);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = rt.anchorMax = new Vector2(0, 1);
        rt.pivot = new Vector2(0, 1);
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, -top);
        return go;
    }
}

/// <summary>The process a sheet entry opens its window in: tables, profile, the interface and a backdrop camera.</summary>
internal static class WindowSheetRig
{
    /// <summary>
    /// The caller owns the returned rig and disposes it before starting the next, which keeps one
    /// entry's state out of another's. The input source handed out belongs to this rig's windows,
    /// and entries use it to act as the player.
    /// </summary>
    public static GameRig Start(int width, int height, out Vessaro.Engine.Input.SyntheticInputSource input)
    {
        var rig = new GameRig().WithTables().WithProfile();
        // As the player sees it: no developer panel unless an entry asks for one.
        AppConst.WorkMode = AppConst.WorkModeDef.Develop;
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.transform.position = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>();
        camera.orthographicSize = 5.625f;
        camera.backgroundColor = new Color(0.16f, 0.2f, 0.18f, 1f);
        input = rig.WithWindows(width, height);
        return rig;
    }
}
