/*
 * Composes still mock screens from the built atlases and saves each as a PNG. Write loads the
 * sprites into a dictionary keyed by folder and name, then lets the chapter text choose between
 * the title, an equipment window, the home map and a room of the named map. World scenes go
 * through its local Draw, in units from the centre with y up, while Hud and Window place art in
 * pixels from the top left. Nothing sorts by depth on its own, so the order of the calls decides
 * what covers what. LoadAll must run before Window, because it also fills the static borders that
 * Window slices by.
 */
using System.Text.Json.Nodes;
using SkiaSharp;

namespace Vessaro.ArtBuilder;

/// <summary>A mock 1280x720 frame of a room at the game's camera scale (64 px per unit, half-height 5.625 units),
/// to judge the tiles, actors and interface together.</summary>
public static class Preview
{
    /// <summary>
    /// Rect is the sprite's place in an atlas bitmap shared with its neighbours. Px and Py are the
    /// pivot as fractions of the sprite, with Py counted from the bottom up.
    /// </summary>
    sealed record Spr(SKBitmap Tex, SKRectI Rect, float Px, float Py);

    /// <summary>
    /// The chapter is "title", "ui", "home" or the name of a folder below map/. A trailing
    /// ":events" is cut off before that choice and swaps the room's fighters for its event props.
    /// </summary>
    public static void Write(string root, string chapter, string outPath)
    {
        var sprites = LoadAll(Path.Combine(root, "content", "bundles"));
        const int W = 1280, H = 720; const float Ppu = 64;
        using var bmp = new SKBitmap(W, H);
        using var c = new SKCanvas(bmp);
        c.Clear(new SKColor(12, 13, 18));
        bool events = chapter.EndsWith(":events");
        if (events) chapter = chapter[..^":events".Length];
        string map = chapter == "home" ? "map/home" : $"map/{chapter}";
        float ox = W / 2f, oy = H / 2f;
        var paint = new SKPaint { IsAntialias = true };
        void Draw(string name, float wx, float wy, bool flip = false)
        {
            // A missing sprite is reported and skipped, so a room can be previewed while its art
            // is incomplete. The title and window scenes index the dictionary directly and throw
            // instead.
            if (!sprites.TryGetValue(name, out var s)) { Console.Error.WriteLine($"missing {name}"); return; }
            // World y grows upwards and screen y downwards, hence the minus: the point (0, 1.5)
            // lands at pixel (640, 264).
            float sx = ox + wx * Ppu, sy = oy - wy * Ppu;
            float w = s.Rect.Width, h = s.Rect.Height;
            c.Save();
            c.Translate(sx, sy);
            if (flip) c.Scale(-1, 1);
            // The canvas origin is now the pivot, so the rectangle is laid around it and a flip
            // mirrors about it. A 64x64 sprite with pivot (0.5, 0) spans x -32 to 32 and y -64 to
            // 0, standing on its point.
            c.DrawBitmap(s.Tex, s.Rect, new SKRect(-s.Px * w, -(1 - s.Py) * h, (1 - s.Px) * w, s.Py * h), paint);
            c.Restore();
        }
        if (chapter == "title")
        {
            var bg = sprites["ui/title_bg"]; c.DrawBitmap(bg.Tex, bg.Rect, new SKRect(0, 0, 1280, 720));
            var logo = sprites["ui/title_logo"]; c.DrawBitmap(logo.Tex, logo.Rect, new SKRect(280, 20, 1000, 280));
            var btn = sprites["ui/btn_yellow"]; c.DrawBitmap(btn.Tex, btn.Rect, new SKRect(540, 600, 740, 664));
            using var f = LabelFont.Make(root, 26, bold: true);
            using var w = new SKPaint { Color = SKColors.White, IsAntialias = true };
            c.DrawText("START", 640, 642, SKTextAlign.Center, f, w);
            Save(bmp, outPath); return;
        }
        if (chapter == "ui") { Window(root, c, sprites); Save(bmp, outPath); return; }
        if (chapter == "home") { Home(Draw); Hud(c, sprites); Save(bmp, outPath); return; }
        // floor 15 x 9 cells centred, walls around; cell (i, j) centre at (i - 7, j - 4)
        var rnd = new Random(7);
        // These 21 by 13 cells cover the 20 by 11.25 units that fit in the frame at 64 px per
        // unit.
        for (int j = -6; j <= 6; j++)
            for (int i = -10; i <= 10; i++)
            {
                float x = i, y = j;
                bool inside = Math.Abs(i) <= 7 && Math.Abs(j) <= 4;
                // Six cells in ten get the plain tile 0 and the rest one of 1 to 3, as the upper
                // bound of Next is exclusive. The fixed seed keeps the pattern the same from run
                // to run, so two previews can be compared.
                if (inside) Draw($"{map}/floor_{(rnd.Next(10) < 6 ? 0 : rnd.Next(1, 4))}", x, y);
                else if (j == 5 && Math.Abs(i) <= 7) Draw($"{map}/wall_face", x, y);
                else if (j == 5 && i == -8) Draw($"{map}/wall_face_left", x, y);
                else if (j == 5 && i == 8) Draw($"{map}/wall_face_right", x, y);
                else Draw($"{map}/wall_top", x, y);
            }
        // Shades lie on the floor's outermost cells and are drawn after the floor, or the tiles
        // would cover them.
        for (int i = -7; i <= 7; i++) Draw($"{map}/shade_top", i, 4);
        for (int j = -4; j <= 4; j++) { Draw($"{map}/shade_left", -7, j); Draw($"{map}/shade_right", 7, j); }
        Draw($"{map}/wall_banner", -5, 5); Draw($"{map}/wall_banner", 5, 5); Draw($"{map}/cobweb", -7, 4);
        // The index picks frames 1, 2 and 3 for the three cells, so neighbours don't show the same
        // one.
        for (int i = 5; i <= 7; i++) Draw($"{map}/liquid_idle_{i % 4}", i, -4);
        Draw($"{map}/door_closed", 0, 4.5f);
        Draw($"{map}/door_side_open", 8, 0);
        Draw($"{map}/deco_2", -5, -3); Draw($"{map}/deco_2", 4, 3);
        Draw($"{map}/bones", -6, 2.5f);
        Draw("role/4002_idle_0", 2, -2); Draw("role/4002_attack_0", 3, -2);
        var actors = events ? new List<(string name, float x, float y, bool flip)>
        {
            ("map/events/altar_idle_0", 0, 1.5f, false), ("map/events/angel_idle_0", -4, 1, false), ("map/events/devil_idle_0", 4, 1, true),
            ("map/events/roulette_idle_0", 0, 0, false), ("map/events/roulette_stand", -5.5f, -2.5f, false), ("map/events/npc_rest_1_idle_0", 2.5f, -2.5f, true),
            ("map/events/npc_rest_2_idle_0", 5.5f, -2.5f, true), ("map/events/chest_idle_0", -2.5f, -2.5f, false), ("map/events/chest_rare_open_0", 0, -3.5f, false),
            ("role/1000_idle_0", -1, -1.2f, false), ($"{map}/portal_idle_2", 6.3f, 2.5f, false), ("role/3001_idle_0", -6, 2.2f, false),
        } : new List<(string name, float x, float y, bool flip)>
        {
            ($"{map}/pillar", -4, 2, false), ($"{map}/pillar", 4, -2.5f, false), ($"{map}/urn", -6.6f, -3.6f, false),
            ($"{map}/torch_idle_0", -2.5f, 4.6f, false), ($"{map}/torch_idle_1", 2.5f, 4.6f, false),
            ("role/4003_idle_0", -2, -3, false), ($"{map}/portal_idle_0", 6, 1.5f, false),
            ("role/1000_attack_2", -1, -0.5f, false), ("role/2001_idle_0", 2, 0.5f, true), ("role/2002_run_1", 3.5f, 2, true),
            ("role/2003_idle_1", 5, -1, true), ("role/2004_run_2", 1.5f, -1.5f, true), ("role/2005_attack_1", -5, 0.5f, false),
            ("role/2006_run_0", -3, 1.2f, false), ("role/2007_idle_2", -5.5f, -2, false), ("role/2008_idle_0", 6.3f, -3.5f, true),
            ("role/4001_idle_0", -7.6f, 3.4f, false),
        };
        // Drawn from the highest y to the lowest, so whoever stands nearer the bottom of the frame
        // covers those behind. The sort is stable, so actors with equal y keep their list order.
        foreach (var a in actors.OrderByDescending(a => a.y)) Draw(a.name, a.x, a.y, a.flip);
        // Shots and effects come after the sorted actors and therefore lie over them whatever
        // their y; the interface follows on top of everything.
        Draw("bullet/6001_fly_0", 0.3f, -0.1f);
        Draw("bullet/6002_fly_0", -3.8f, 0.9f); Draw("bullet/6006_fly_1", 0.8f, 1.5f); Draw("bullet/6005_fly_1", 4.2f, -0.6f);
        Draw("effect/5001_show_1", 1.6f, 0.7f); Draw("effect/5015_show_0", -2, 2.4f); Draw("effect/5015_show_1", -1.6f, 2.6f);
        Draw("effect/5014_show_3", -4, -1.5f);
        Hud(c, sprites);
        Save(bmp, outPath);
    }

    /// <summary>A mock equipment window to judge the 9-slice borders and icons together.</summary>
    static void Window(string root, SKCanvas c, Dictionary<string, Spr> s)
    {
        var title = s["ui/title_bg"];
        c.DrawBitmap(title.Tex, title.Rect, new SKRect(0, 0, 1280, 720));
        // Black at alpha 150 of 255 darkens the background by about 59 percent, so the window
        // stands out.
        using (var dim = new SKPaint { Color = new SKColor(0, 0, 0, 150) }) c.DrawRect(0, 0, 1280, 720, dim);
        var font = LabelFont.Make(root, 22, bold: true);
        var white = new SKPaint { Color = SKColors.White, IsAntialias = true };
        var dark = new SKPaint { Color = new SKColor(60, 40, 20), IsAntialias = true };
        // Draws a sprite in nine pieces: the corners keep their pixel size, the edges stretch
        // along one axis and the centre along both. The target must be at least as large as the
        // two opposite borders together, or its cut lines cross.
        void Slice(string name, float x, float y, float w, float h)
        {
            var sp = s["ui/" + name];
            var b = Borders(name);
            // The border array runs left, bottom, right, top, so the second entry is the bottom
            // one.
            int l = b[0], bo = b[1], r = b[2], t = b[3];
            var src = sp.Rect;
            float[] sx = [src.Left, src.Left + l, src.Right - r, src.Right], sy = [src.Top, src.Top + t, src.Bottom - bo, src.Bottom];
            // Four cut lines per axis, matching those of the source. With x 190, w 900 and side
            // borders of 20 they fall at 190, 210, 1070 and 1090.
            float[] dx = [x, x + l, x + w - r, x + w], dy = [y, y + t, y + h - bo, y + h];
            var p = new SKPaint { IsAntialias = true };
            // Source strips with no width or height are skipped. A sprite with no borders has only
            // its centre piece left, which makes this a plain stretch.
            for (int i = 0; i < 3; i++)
                for (int j = 0; j < 3; j++)
                    if (sx[i + 1] > sx[i] && sy[j + 1] > sy[j])
                        c.DrawBitmap(sp.Tex, new SKRect(sx[i], sy[j], sx[i + 1], sy[j + 1]), new SKRect(dx[i], dy[j], dx[i + 1], dy[j + 1]), p);
        }
        // A width or height of 0 means the sprite's own, each decided separately.
        void Img(string name, float x, float y, float w = 0, float h = 0)
        {
            var sp = s[name];
            c.DrawBitmap(sp.Tex, sp.Rect, new SKRect(x, y, x + (w > 0 ? w : sp.Rect.Width), y + (h > 0 ? h : sp.Rect.Height)));
        }
        Slice("panel", 190, 80, 900, 580);
        Slice("ribbon", 440, 50, 400, 72);
        c.DrawText("EQUIPMENT", 640, 94, SKTextAlign.Center, font, white);
        Img("ui/btn_close", 1050, 60);
        Slice("tab_on", 240, 150, 150, 50); Slice("tab_off", 396, 156, 150, 44); Slice("tab_off", 552, 156, 150, 44);
        Slice("inset", 230, 200, 820, 330);
        for (int i = 0; i < 5; i++)
        {
            // Columns start at 260, 410, 560, 710 and 860, so the last 112 px frame ends at 972,
            // inside the inset that ends at 1050. Each icon is drawn after its frame and 16 px in
            // from its corner.
            float x = 260 + i * 150;
            Slice($"kang{i + 1}", x, 230, 112, 112); Img($"ui/equip_weapon_{i + 1}", x + 16, 246);
            Slice($"kangjl{i + 1}", x, 370, 112, 112); Img($"ui/equip_ring_{i + 1}", x + 16, 386);
        }
        Slice("panel_light", 230, 545, 360, 90);
        c.DrawText("Bow of the crypt  +3", 250, 598, SKTextAlign.Left, font, dark);
        Slice("btn_green", 620, 560, 200, 64); c.DrawText("UPGRADE", 720, 600, SKTextAlign.Center, font, white);
        Slice("btn_yellow", 840, 560, 200, 64); c.DrawText("COMPOSE", 940, 600, SKTextAlign.Center, font, white);
        Slice("toast", 470, 660, 340, 44); c.DrawText("No Energy", 640, 690, SKTextAlign.Center, font, white);
        Slice("dialog", 60, 300, 120, 90);
        // Takes every fourth icon: passive_1, 5, 9, 13, 17 and 21.
        for (int i = 0; i < 6; i++) Img($"ui/passive_{i * 4 + 1}", 1110, 120 + i * 90, 72, 72);
        Img("ui/chest_normal", 20, 420, 96, 84); Img("ui/chest_rare", 20, 520, 96, 84);
        Slice("bar_bg", 20, 20, 160, 34); Img("ui/stamina", 14, 13); Slice("bar_stamina", 56, 24, 90, 26);
    }

    /// <summary>
    /// Slice borders by bare sprite name, without the folder. LoadAll fills it, and it stays empty
    /// until then.
    /// </summary>
    static Dictionary<string, int[]> borders = new();
    static int[] Borders(string name) => borders.TryGetValue(name, out var b) ? b : [0, 0, 0, 0];

    static void Save(SKBitmap bmp, string outPath)
    {
        using var img = SKImage.FromBitmap(bmp);
        using var data = img.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(outPath, data.ToArray());
        Console.WriteLine($"preview -> {outPath}");
    }

    /// <summary>
    /// Takes Write's local Draw as a delegate, so it shares that scale and origin. A delegate call
    /// has no default arguments here, which is why the flip is passed each time.
    /// </summary>
    static void Home(Action<string, float, float, bool> draw)
    {
        var rnd = new Random(3);
        // The path is the row j = -1 plus the column i = 0 below the centre line, forming a
        // crossing. Path cells draw no random number, so changing the path's shape also changes
        // the grass that follows it.
        for (int j = -6; j <= 6; j++)
            for (int i = -10; i <= 10; i++)
                draw(Math.Abs(j + 1) <= 0 || (i == 0 && j < 0) ? "map/home/path" : $"map/home/grass_{(rnd.Next(10) < 6 ? 0 : rnd.Next(1, 4))}", i, j, false);
        // The fence leaves out cells -1, 0 and 1, the stretch around the house's x.
        for (int i = -10; i <= 10; i++) if (Math.Abs(i) > 1) draw("map/home/fence", i, 4.6f, false);
        var items = new List<(string n, float x, float y)>
        {
            ("map/home/house", 0, 1.2f), ("map/home/tree", -8, 2.5f), ("map/home/tree", 8.3f, 2.2f), ("map/home/tree", -9, -3.5f),
            ("map/home/well", 5.5f, -3.5f), ("map/home/lamp", -2.3f, 1.1f), ("map/home/lamp", 2.3f, 1.1f),
            ("map/home/banner_teal", -4.3f, 1.6f), ("map/home/banner_red", 4.3f, 1.6f), ("map/home/campfire_idle_0", -3, -3.5f),
            ("map/home/npc_cs_idle_0", 0, -4.2f), ("map/home/npc_sj_idle_0", -6, -0.5f), ("map/home/npc_hc_idle_0", -4, -0.6f),
            ("map/home/npc_kq_idle_0", 4, -0.6f), ("map/home/npc_jt_idle_0", 6, -0.5f), ("map/home/npc_bx_idle_0", -7, -2.2f),
            ("map/home/npc_shop_idle_0", 7.5f, -2), ("role/1000_idle_0", -1.3f, -2.4f),
        };
        // The same rule as in the room: higher y first, so nearer things cover farther ones.
        foreach (var it in items.OrderByDescending(a => a.y)) draw(it.n, it.x, it.y, false);
    }

    static void Hud(SKCanvas c, Dictionary<string, Spr> s)
    {
        var paint = new SKPaint { IsAntialias = true };
        void Ui(string name, float x, float y, float w = 0, float h = 0)
        {
            // Unlike Draw, this leaves out a missing sprite without a message, so a gap in the
            // interface has to be spotted in the picture.
            if (!s.TryGetValue("ui/" + name, out var sp)) return;
            float ww = w > 0 ? w : sp.Rect.Width, hh = h > 0 ? h : sp.Rect.Height;
            c.DrawBitmap(sp.Tex, sp.Rect, new SKRect(x, y, x + ww, y + hh), paint);
        }
        Ui("joystick_base", 60, 500); Ui("joystick_knob", 60 + 44 + 18, 500 + 44 - 10);
        Ui("btn_skill", 1120, 560); Ui("btn_skill_dash", 1030, 620, 80, 80); Ui("btn_action", 1150, 450, 80, 80);
        Ui("heart_full", 20, 16); Ui("heart_full", 56, 16); Ui("heart_half", 92, 16); Ui("heart_empty", 128, 16);
        // Each bar is its background first and then the fill, set 2 px in. The fill widths are
        // fixed samples: the background leaves 256 px inside and this one uses 180.
        Ui("bar_bg", 20, 56, 260, 24); Ui("bar_hp", 22, 58, 180, 20);
        Ui("bar_bg", 20, 84, 260, 18); Ui("bar_mp", 22, 86, 120, 14);
        Ui("bar_bg", 340, 690, 600, 16); Ui("bar_exp", 342, 692, 400, 12);
        Ui("bar_bg", 1040, 14, 100, 36); Ui("gold", 1030, 8); Ui("bar_bg", 1160, 14, 100, 36); Ui("diamond", 1150, 8);
        // The map strip alternates 28 px rooms with 10 px links, so each x is the previous one
        // plus its width: 560, 588, 598, 626, 636. The portal room hangs below the current one at
        // the same x.
        Ui("btn_pause", 1210, 64); Ui("map_room", 560, 10, 28, 28); Ui("map_link", 588, 20, 10, 8); Ui("map_room_current", 598, 10, 28, 28); Ui("map_link", 626, 20, 10, 8); Ui("map_room_unknown", 636, 10, 28, 28); Ui("map_room_portal", 598, 48, 28, 28);
    }

    static Dictionary<string, Spr> LoadAll(string bundles)
    {
        var res = new Dictionary<string, Spr>();
        // Sorted paths make the result repeatable: when two atlases of one folder hold the same
        // sprite name, the later path wins.
        foreach (var path in Directory.GetFiles(bundles, "*.atlas.json", SearchOption.AllDirectories).OrderBy(p => p, StringComparer.Ordinal))
        {
            var idx = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
            // One bitmap serves every sprite of the atlas, so it must not be disposed while any of
            // them may still be drawn.
            var tex = SKBitmap.Decode(Path.Combine(Path.GetDirectoryName(path)!, (string)idx["texture"]!));
            // The key uses the atlas's folder and not its file name: a sprite "path" from an atlas
            // in map/home is found as "map/home/path".
            string folder = Path.GetRelativePath(bundles, Path.GetDirectoryName(path)!).Replace('\\', '/');
            foreach (var sp in idx["sprites"]!.AsArray())
            {
                int x = (int)sp!["x"]!, y = (int)sp["y"]!, w = (int)sp["w"]!, h = (int)sp["h"]!;
                // Only the ui folder's borders are kept. The table has no folder in its keys, so a
                // sprite of the same name elsewhere would otherwise replace them.
                if (sp["border"] is JsonArray bd && folder == "ui") borders[(string)sp["name"]!] = bd.Select(v => (int)v!).ToArray();
                res[$"{folder}/{(string)sp["name"]!}"] = new Spr(tex, new SKRectI(x, y, x + w, y + h), (float)sp["pivotX"]!, (float)sp["pivotY"]!);
            }
        }
        return res;
    }
}
