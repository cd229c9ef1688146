/*
 * Builds a benchmark scene out of game objects, then animates it purely from a frame number. Build
 * and Dress both go through Make, which picks the art, ensures a camera, then lays the floor, the
 * optional fight and the HUD. The builders store whatever has to move in the actors, shots,
 * effects and cooldowns lists and the two bar fields, and Animate walks those; after Dress the
 * first three lists are empty, so only the HUD changes. Frames supplies the world sprites' images
 * and falls back to plain textures cached for the whole process.
 */
using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.Assets;
using Vessaro.Engine.Rendering;
using Vessaro.Engine.UI;

namespace Vessaro.Bench;

/// <summary>
/// A busy fight drawn from the shipped art: a tiled floor, the hero, a boss and 20 monsters with
/// shadows and health bars, 300 shots, 100 effects, and a fight screen of bars, buttons with
/// cooldown fills, counters and labels. Everything moves or animates every frame the way a fight
/// does; no text changes, so a frame after the first few is settled. Without the shipped art the
/// same scene is drawn with plain textures.
/// </summary>
public sealed class RoomScene
{
    /// <summary>
    /// The hero and the boss come on top of this count, so a full fight has 22 actors.
    /// </summary>
    public const int Monsters = 20;
    public const int Shots = 300;
    public const int Effects = 100;

    /// <summary>
    /// The home point and phase stay fixed; Animate works out each position from them afresh, so no
    /// error builds up from frame to frame.
    /// </summary>
    private readonly List<(SpriteRenderer body, Sprite[] frames, Vector2 home, float phase)> actors = new();
    private readonly List<(Transform t, Vector2 from, Vector2 dir)> shots = new();
    private readonly List<(SpriteRenderer r, Sprite[] frames, float phase)> effects = new();
    private readonly List<Image> cooldowns = new();
    private Image? hp, exp;

    public World World { get; }
    public Canvas Hud { get; private set; } = null!;
    /// <summary>
    /// Counts the sprite renderers made here, shadows and health bars included: 448 floor tiles
    /// after Dress, and 448 + 22 × 3 + 300 + 100 = 914 after Build.
    /// </summary>
    public int Sprites { get; private set; }
    public int Nodes { get; private set; }
    public int Texts { get; private set; }
    public bool ShippedArt { get; private set; }

    private RoomScene(World world) => World = world;

    /// <summary>Builds the scene in <paramref name="world"/> (the current world) from the repository's content folder when found.</summary>
    public static RoomScene Build(World world) => Make(world, fight: true);

    /// <summary>
    /// Only the room's look around a fight staged by someone else (the heavy room): a camera when there is
    /// none, the tiled floor and the fight screen. <see cref="Animate"/> then moves only the fight screen.
    /// </summary>
    public static RoomScene Dress(World world) => Make(world, fight: false);

    /// <summary>
    /// Objects are created below without naming a world, so the world passed in has to be the
    /// current one.
    /// </summary>
    private static RoomScene Make(World world, bool fight)
    {
        var scene = new RoomScene(world);
        var content = FindContent();
        var library = content == null ? null : new AssetLibrary(Path.Combine(content, AssetLibrary.BundlesFolderName));
        // One known sprite decides for the whole scene: if it does not load, the library is
        // dropped and everything is drawn plain, rather than a mix that would make timings hard to
        // compare.
        scene.ShippedArt = library?.LoadSprite("role", "1000_idle_0") != null;
        var art = scene.ShippedArt ? library : null;
        // A fight staged elsewhere may have brought its own camera, which is then left as it is.
        if (Camera.MainOf(world) == null)
        {
            var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
            cam.transform.position = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>().orthographicSize = fight ? 7.5f : 6f;
        }
        scene.BuildFloor(art);
        if (fight) scene.BuildFight(art);
        scene.BuildHud(art);
        return scene;
    }

    /// <summary>Moves and animates everything for frame <paramref name="frame"/>.</summary>
    public void Animate(int frame)
    {
        // Time in seconds at 45 frames a second. It comes from the frame number and not from a
        // clock, so every run draws the same pictures however fast it goes.
        var t = frame / 45f;
        foreach (var (body, frames, home, phase) in actors)
        {
            // Each actor circles its home at a radius of 1.5 units; the vertical part runs 1.3
            // times as fast, which bends the circle into a weaving path.
            var a = t * 0.7f + phase;
            body.transform.position = new Vector3(home + new Vector2(MathF.Cos(a), MathF.Sin(a * 1.3f)) * 1.5f, 0);
            // The image changes every 6 frames, and the phase shifts the start so that actors do
            // not step together. With 8 images, frame 60 and phase 1 give (10 + 10) % 8 = image 4.
            // The frame must not be negative, or the index could be.
            body.sprite = frames[(frame / 6 + (int)(phase * 10)) % frames.Length];
            body.flipX = MathF.Sin(a) > 0;
        }
        for (var i = 0; i < shots.Count; i++)
        {
            var (tr, from, dir) = shots[i];
            // A shot flies 6 units a second and jumps back to its start after 9, so it repeats
            // every 1.5 seconds; 0.37 per index spreads the shots along their paths. Shot 10 at
            // frame 45 is at (6 + 3.7) % 9 = 0.7 units.
            var d = (t * 6f + i * 0.37f) % 9f;
            tr.position = new Vector3(from + dir * d, 0);
        }
        // Images change every 4 frames; a phase below 1 gives a head start of 0 to 6 images.
        foreach (var (r, frames, phase) in effects)
            r.sprite = frames[(frame / 4 + (int)(phase * 7)) % frames.Length];
        // A fill takes 150 frames to go round, and neighbouring buttons are a quarter turn apart:
        // at frame 75 the first stands at 0.5 and the second at 0.75.
        for (var i = 0; i < cooldowns.Count; i++) cooldowns[i].fillAmount = (t * 0.3f + i * 0.25f) % 1f;
        // Swings between 0.1 and 0.7, so the bar is never empty or full.
        if (hp != null) hp.fillAmount = 0.4f + 0.3f * MathF.Sin(t);
        // Evaluated left to right as (t * 0.05) % 1: the bar fills once in 20 seconds, or 900
        // frames, then starts again from empty.
        if (exp != null) exp.fillAmount = t * 0.05f % 1f;
    }

    private void BuildFloor(AssetLibrary? library)
    {
        var floor = Frames(library, "map/chapter_1", "tiles", 0, new Color(0.25f, 0.22f, 0.3f), "floor_");
        // 28 columns by 16 rows centred on the origin; the added 0.5 puts each tile in the middle
        // of its cell.
        for (var y = -8; y < 8; y++)
        for (var x = -14; x < 14; x++)
        {
            // The sum is taken before the mask, which turns negative sums into non-negative ones
            // so that the remainder is a valid index. The corner x = -14, y = -8 gives -202,
            // masked to 65334, which is image 2 of 4.
            var tile = Sprite(floor[(x * 7 + y * 13 & 0xffff) % floor.Length], new Vector2(x + 0.5f, y + 0.5f), "floor");
            tile.sortingLayerName = "Background";
        }
    }

    private void BuildFight(AssetLibrary? library)
    {
        // The fixed seed repeats the same layout on each run. Positions, angles and phases are
        // drawn from this one sequence, so adding, removing or reordering a draw moves everything
        // after it.
        var random = new Random(11);
        Actor(library, "1000", new Vector2(0, -3), 0f);
        Actor(library, "3001", new Vector2(0, 4), 1f);
        for (var i = 0; i < Monsters; i++)
            Actor(library, (2001 + i % 8).ToString(), new Vector2(random.NextSingle() * 20 - 10, random.NextSingle() * 10 - 5), random.NextSingle() * 6);

        for (var i = 0; i < Shots; i++)
        {
            // Eight models take turns, 6001 to 6008. Only the first image is used, as shots move
            // without being animated.
            var frames = Frames(library, "bullet", (6001 + i % 8).ToString(), 0, new Color(1f, 0.8f, 0.3f));
            var a = random.NextSingle() * MathF.Tau;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var from = new Vector2(random.NextSingle() * 16 - 8, random.NextSingle() * 8 - 4);
            var sr = Sprite(frames[0], from, "shot" + i);
            // The angle is in radians for the direction and is converted to degrees here, so the
            // picture points the way the shot flies.
            sr.transform.localRotationZ = a * 180f / MathF.PI;
            // Drawing order within the fight: shadows 1, bodies 2, shots 5, effects 6, health bars
            // 8.
            sr.sortingOrder = 5;
            shots.Add((sr.transform, from, dir));
        }
        for (var i = 0; i < Effects; i++)
        {
            var frames = Frames(library, "effect", (5001 + i % 18).ToString(), 0, new Color(0.6f, 0.9f, 1f, 0.8f));
            var sr = Sprite(frames[0], new Vector2(random.NextSingle() * 20 - 10, random.NextSingle() * 10 - 5), "effect" + i);
            sr.sortingOrder = 6;
            effects.Add((sr, frames, random.NextSingle()));
        }
    }

    private void Actor(AssetLibrary? library, string model, Vector2 at, float phase)
    {
        var frames = Frames(library, "role", model, 0, new Color(0.8f, 0.4f, 0.4f), "_run_");
        var body = Sprite(frames[0], at, model);
        body.sortingOrder = 2;
        // Passing no library forces the plain texture even when the shipped art is there; the
        // health bar below does the same. All actors share one cached image of each.
        var shadow = Sprite(Frames(null, "", "shadow", 0, new Color(0, 0, 0, 0.35f))[0], Vector2.Zero, "shadow");
        // The sprite was placed before it had a parent; passing false keeps that position as an
        // offset from the body, so shadow and bar follow the actor when Animate moves only the
        // body.
        shadow.transform.SetParent(body.transform, false);
        shadow.transform.localScale = new Vector3(1f, 0.4f, 1f);
        shadow.sortingOrder = 1;
        var bar = Sprite(Frames(null, "", "hpbar", 0, new Color(0.9f, 0.2f, 0.2f))[0], new Vector2(0, 1.6f), "hp");
        bar.transform.SetParent(body.transform, false);
        bar.transform.localScale = new Vector3(1f, 0.12f, 1f);
        bar.sortingOrder = 8;
        actors.Add((body, frames, at, phase));
    }

    private SpriteRenderer Sprite(Sprite sprite, Vector2 at, string name)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(at, 0);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        Sprites++;
        return sr;
    }

    /// <summary>
    /// Lives as long as the process and is shared by all scenes, so a second scene reuses the
    /// textures of the first. There is no lock: scenes have to be built on one thread at a time.
    /// </summary>
    private static readonly Dictionary<string, Sprite[]> Made = new();

    /// <summary>The frames of a model ("1000" gives its sprites whose name holds <paramref name="part"/>), else one plain sprite.</summary>
    private static Sprite[] Frames(AssetLibrary? library, string folder, string model, int take, Color plain, string part = "_")
    {
        // The result always holds at least one sprite, which callers rely on when they take the
        // first one or a remainder by the length. A missing or empty atlas leads to the plain
        // sprite.
        var atlas = library?.LoadAtlas(folder, model);
        if (atlas != null)
        {
            var list = atlas.Sprites.Where(s => s.Name.Contains(part)).OrderBy(s => s.Name, StringComparer.Ordinal).ToArray();
            // An atlas without the wanted name part still gives real art: all its sprites are
            // used.
            if (list.Length == 0) list = atlas.Sprites.ToArray();
            // Zero means no limit.
            if (take > 0) list = list.Take(take).ToArray();
            if (list.Length > 0) return list;
        }
        // The colour is in the key so that one model name can have several plain versions. The
        // folder is not, and the returned array is the cached one, so callers must not change it.
        var key = model + plain;
        if (Made.TryGetValue(key, out var made)) return made;
        var px = new byte[32 * 32 * 4];
        for (var i = 0; i < px.Length; i += 4)
        {
            // Four bytes a pixel in the order red, green, blue, alpha. Parts are cut, not rounded:
            // 0.25 becomes 63.
            px[i] = (byte)(plain.r * 255); px[i + 1] = (byte)(plain.g * 255); px[i + 2] = (byte)(plain.b * 255); px[i + 3] = (byte)(plain.a * 255);
        }
        var tex = new Texture(key, 32, 32) { Pixels = px };
        // The type's name is written out because the method Sprite of this class hides it here.
        return Made[key] = [Engine.Rendering.Sprite.Whole(tex, 32)];
    }

    private void BuildHud(AssetLibrary? library)
    {
        Hud = GameObject.CreateRect("FightHud").AddComponent<Canvas>();
        Hud.sortingOrder = 10;
        Sprite? Ui(string name) => library?.LoadSprite("ui", name);
        // The canvas itself is the first node; Node adds one for each it makes, labels included.
        Nodes = 1;

        RectTransform Node(string name, Transform parent, Vector2 anchor, Vector2 at, Vector2 size)
        {
            Nodes++;
            var rt = (RectTransform)GameObject.CreateRect(name).transform;
            rt.SetParent(parent, false);
            // Both anchors are the same point of the parent, so the size given is the node's real
            // size and the position is an offset from that point: the top bar's (0.5, 1) with y =
            // -60 sits 60 below the top edge.
            rt.anchorMin = rt.anchorMax = anchor;
            rt.anchoredPosition = at;
            rt.sizeDelta = size;
            return rt;
        }
        Image Img(RectTransform rt, string? sprite, Image.Type type = Image.Type.Simple)
        {
            var img = rt.gameObject.AddComponent<Image>();
            img.sprite = sprite == null ? null : Ui(sprite);
            // Slicing needs a sprite with a border, so without one it becomes a simple image. A
            // filled image stays filled even with no sprite, which keeps the bars and cooldowns
            // working in plain textures.
            img.type = img.sprite?.HasBorder == true ? type : type == Image.Type.Sliced ? Image.Type.Simple : type;
            return img;
        }
        Text Label(RectTransform parent, string text, int size, TextAnchor align = TextAnchor.MiddleCenter)
        {
            // Takes the parent's size as its own, which is valid because Node gives parents a
            // fixed size.
            var rt = Node("Text", parent, new Vector2(0.5f, 0.5f), Vector2.Zero, parent.sizeDelta);
            var t = rt.gameObject.AddComponent<Text>();
            t.text = text;
            t.fontSize = size;
            t.alignment = align;
            t.raycastTarget = false;
            Texts++;
            return t;
        }

        var root = Hud.transform;
        // Top bar: health, experience with level, coins, gems, pause.
        var top = Node("Top", root, new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(1800, 100));
        Img(top, "panel", Image.Type.Sliced).color = new Color(1, 1, 1, 0.85f);
        var hpBg = Node("HpBg", top, new Vector2(0, 0.5f), new Vector2(260, 15), new Vector2(420, 36));
        Img(hpBg, "bar_bg", Image.Type.Sliced);
        var hpFill = Node("Hp", hpBg, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(412, 28));
        hp = Img(hpFill, "bar_hp", Image.Type.Filled);
        hp.fillMethod = Image.FillMethod.Horizontal;
        Label(hpBg, "HP 1200/2400", 24);
        var expBg = Node("ExpBg", top, new Vector2(0, 0.5f), new Vector2(260, -25), new Vector2(420, 20));
        Img(expBg, "bar_bg", Image.Type.Sliced);
        exp = Img(Node("Exp", expBg, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(412, 14)), "bar_exp", Image.Type.Filled);
        exp.fillMethod = Image.FillMethod.Horizontal;
        Label(Node("Level", top, new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(80, 80)), "Lv <color=#ffd84a>12</color>", 30);
        var goods = new[] { ("gold", "12,480"), ("diamond", "350"), ("stamina", "18/20") };
        for (var i = 0; i < goods.Length; i++)
        {
            var cell = Node("Goods" + i, top, new Vector2(0.5f, 0.5f), new Vector2(120 + i * 230, 0), new Vector2(210, 60));
            Img(cell, "inset", Image.Type.Sliced);
            Img(Node("Icon", cell, new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(48, 48)), null).sprite = library?.LoadSprite("ui", goods[i].Item1);
            Label(Node("Num", cell, new Vector2(0.5f, 0.5f), new Vector2(20, 0), new Vector2(150, 50)), goods[i].Item2, 26, TextAnchor.MiddleLeft);
        }
        var pause = Node("Pause", top, new Vector2(1, 0.5f), new Vector2(-60, 0), new Vector2(80, 80));
        Img(pause, "btn_pause");
        pause.gameObject.AddComponent<Button>();

        // Boss bar with its name.
        var boss = Node("Boss", root, new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(900, 40));
        Img(boss, "bar_bg", Image.Type.Sliced);
        var bossFill = Img(Node("Fill", boss, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(890, 30)), "bar_boss", Image.Type.Filled);
        bossFill.fillMethod = Image.FillMethod.Horizontal;
        // Stays at this value: the boss bar is not among the images Animate changes.
        bossFill.fillAmount = 0.7f;
        Label(boss, "Crypt Warden", 26);

        // Joystick and the skill buttons with radial cooldowns.
        var stick = Node("Joystick", root, new Vector2(0, 0), new Vector2(260, 260), new Vector2(300, 300));
        Img(stick, "joystick_base").color = new Color(1, 1, 1, 0.6f);
        Img(Node("Knob", stick, new Vector2(0.5f, 0.5f), new Vector2(30, 20), new Vector2(130, 130)), "joystick_knob");
        var skills = new[] { "btn_skill", "btn_skill_dash", "btn_skill_bomb", "btn_action" };
        for (var i = 0; i < skills.Length; i++)
        {
            // Two columns counted from the right edge and two rows from the bottom: buttons 0 and
            // 1 at x = -160 and -360 with y = 160, buttons 2 and 3 above them at y = 360.
            var b = Node("Skill" + i, root, new Vector2(1, 0), new Vector2(-160 - i % 2 * 200, 160 + i / 2 * 200), new Vector2(170, 170));
            Img(b, skills[i]);
            b.gameObject.AddComponent<Button>();
            var cd = Img(Node("Cooldown", b, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160, 160)), "skill_cooldown", Image.Type.Filled);
            cd.fillMethod = Image.FillMethod.Radial360;
            cd.color = new Color(0, 0, 0, 0.6f);
            cooldowns.Add(cd);
            // The first button is SPACE and the others take Q, E and R by i - 1, so a fifth skill
            // needs a fourth letter or the index runs out of range.
            Label(Node("Keys", b, new Vector2(0.5f, 0f), new Vector2(0, 10), new Vector2(160, 36)), i == 0 ? "SPACE" : "Q E R".Split(' ')[i - 1], 22);
        }

        // Passive skills taken this run, in a masked row, and a hint line.
        var passives = Node("Passives", root, new Vector2(0, 1f), new Vector2(420, -260), new Vector2(760, 90));
        Img(passives, "inset_light", Image.Type.Sliced).color = new Color(1, 1, 1, 0.5f);
        passives.gameObject.AddComponent<RectMask2D>();
        // Icons are placed at x = 45 to 969 in a row 760 wide, so those from the tenth on (801)
        // fall past its edge and the mask has something to cut.
        for (var i = 0; i < 12; i++)
            Img(Node("P" + i, passives, new Vector2(0, 0.5f), new Vector2(45 + i * 84, 0), new Vector2(76, 76)), null).sprite = library?.LoadSprite("ui", "passive_" + (i + 1));
        Label(Node("Hint", root, new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(1200, 50)),
            "Depth <color=#9be7ff>3</color> of 10 · room 7 · <color=#ff8080>boss</color> awake", 28);
    }

    /// <summary>The repository's content folder, found upwards from the program.</summary>
    public static string? FindContent()
    {
        // Climbs from the program's folder to the one holding the solution file. The content
        // folder itself is not checked, and null means no solution was found above.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vessaro.slnx"))) return Path.Combine(dir.FullName, "content");
        return null;
    }
}
