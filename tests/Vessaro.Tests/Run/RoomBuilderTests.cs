/*
 * These tests hold the room builder to the content in the repository. One runs TemplateBuild in
 * check-only mode over the real checkout, and others feed RoomCheck small grids written to a
 * temporary file, or run the same build over a temporary copy of the rooms and hub art with one
 * character's art spoilt. The last test goes round the builder: it measures the pixels of each
 * idle frame itself and compares their joint extent with the box stored in the hub template.
 * Temporary files and folders are deleted in finally blocks, so a failed assertion leaves none of
 * them behind.
 */
using System.Text.Json.Nodes;
using Vessaro.Engine.Assets;
using Vessaro.Engine.Rendering;
using Vessaro.RoomBuilder;
using Vessaro.Run;

namespace Vessaro.Tests.Run;

/// <summary>
/// The room builder: the shipped templates are what the room files and the hub's art build, a room the
/// dungeon could not play is refused, and so is a hub character whose figure its art cannot give.
/// </summary>
public sealed class RoomBuilderTests
{
    [Fact]
    public void The_shipped_room_scene_and_world_map_templates_are_up_to_date_with_the_room_files()
    {
        var root = TemplateBuild.FindRoot(AppContext.BaseDirectory);
        Assert.NotNull(root);
        var result = TemplateBuild.Run(root, checkOnly: true);
        Assert.Empty(result.Errors);
        Assert.Empty(result.Stale);
        // The number of rooms built is held against the files on disk, so a room file the build
        // passes over without an error still fails here.
        Assert.Equal(Directory.GetFiles(Path.Combine(root, "content", "rooms"), "*.room").Length, result.Rooms);
    }

    public static TheoryData<string, string[], string> BadRooms => new()
    {
        {
            "monster", new[]
            {
                "1.1......",
                ".........",
                "ooooooooo",
                ".........",
                "....1....",
                ".........",
                ".........",
            },
            "door 2 cannot be reached from door 0"
        },
        {
            "monster", new[]
            {
                "....1....",
                ".........",
                "1........",
                ".........",
                ".........",
                ".........",
                "....1....",
            },
            "spawn anchor at column 5, row 1 is beside door 0"
        },
        {
            "end", new[]
            {
                "1........",
                "....E....",
                ".........",
                "....1....",
                ".........",
                ".........",
                "........1",
            },
            "an end room needs one portal P"
        },
        {
            "born", new[]
            {
                "e.......f",
                ".........",
                "....H....",
                "....E....",
                ".........",
                ".........",
                "g...H...h",
            },
            "mark 'H' appears 2 times"
        },
        {
            "monster", new[] { "1.1...1..", "........" },
            "the grid's rows differ in length"
        },
    };

    [Theory]
    [MemberData(nameof(BadRooms))]
    public void A_room_the_dungeon_could_not_play_is_refused(string kind, string[] grid, string expected)
    {
        // The parser takes a path, so the grid goes through a real file; the fresh GUID keeps two
        // cases from writing to the same one.
        var path = Path.Combine(Path.GetTempPath(), "vessaro-room-" + Guid.NewGuid().ToString("N") + ".room");
        File.WriteAllLines(path, new[] { "id 199", "kind " + kind, "grid" }.Concat(grid));
        try
        {
            var errors = RoomCheck.Check(RoomFile.Parse(path));
            // Only the end of a message is compared, which leaves its beginning free to change,
            // and other errors beside the expected one are allowed.
            Assert.Contains(errors, e => e.EndsWith(expected, StringComparison.Ordinal));
        }
        finally { File.Delete(path); }
    }

    /// <summary>A checkout of the rooms and the hub's built art, with that art changed as a maintainer might leave it.</summary>
    private static string HubArtCheckout(Action<string> change)
    {
        // The caller owns the returned folder and has to delete it. The change runs after the
        // copying and gets the art folder of the copy, so the repository's own art stays as it
        // was.
        var root = Path.Combine(Path.GetTempPath(), "vessaro-hub-" + Guid.NewGuid().ToString("N"));
        var rooms = Path.Combine(root, "content", "rooms");
        var art = Path.Combine(root, "content", "bundles", "map", "home");
        Directory.CreateDirectory(rooms);
        Directory.CreateDirectory(art);
        foreach (var f in Directory.GetFiles(RepoFolder.Below("content", "rooms"))) File.Copy(f, Path.Combine(rooms, Path.GetFileName(f)));
        foreach (var f in Directory.GetFiles(RepoFolder.Below("content", "bundles", "map", "home"))) File.Copy(f, Path.Combine(art, Path.GetFileName(f)));
        change(art);
        return root;
    }

    private static void DropSprites(string art, string prefix)
    {
        var path = Path.Combine(art, "home.atlas.json");
        var atlas = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        var sprites = atlas["sprites"]!.AsArray();
        // The matches are gathered into a list first, because removing from the array while it is
        // being enumerated would throw.
        foreach (var s in sprites.Where(s => ((string)s!["name"]!).StartsWith(prefix, StringComparison.Ordinal)).ToList()) sprites.Remove(s);
        File.WriteAllText(path, atlas.ToJsonString());
    }

    /// <summary>
    /// The first text doubles as the switch key in the test below, so rewording it there or here
    /// alone sends the case to the default branch, which drops sprites.
    /// </summary>
    public static TheoryData<string, string, string> UnmeasurableFigures => new()
    {
        { "its frames left out of the atlas", "npc_kq", "no sprite \"npc_kq_idle_0\" (a frame of its \"idle\" clip) in the atlases of content/bundles/map/home" },
        { "no clips file", "npc_jt", "no clips file content/bundles/map/home/npc_jt.clips.json" },
        { "a clips file of no idle clip", "npc_shop", "content/bundles/map/home/npc_shop.clips.json has no \"idle\" clip of sprite frames" },
    };

    [Theory]
    [MemberData(nameof(UnmeasurableFigures))]
    public void A_hub_character_whose_art_gives_no_figure_stops_the_build_naming_it_and_where_its_art_is_made(string fault, string role, string problem)
    {
        var root = HubArtCheckout(art =>
        {
            var clips = Path.Combine(art, role + ".clips.json");
            switch (fault)
            {
                case "no clips file": File.Delete(clips); break;
                // Renaming the quoted clip name leaves valid JSON with its other content intact,
                // so the build fails on the missing clip and not on parsing.
                case "a clips file of no idle clip": File.WriteAllText(clips, File.ReadAllText(clips).Replace("\"idle\"", "\"wave\"", StringComparison.Ordinal)); break;
                // The underscore ends the role's name, so "npc_kq_" takes out "npc_kq_idle_0" but
                // would spare a role whose name merely starts the same way.
                default: DropSprites(art, role + "_"); break;
            }
        });
        try
        {
            var result = TemplateBuild.Run(root, checkOnly: true);
            var name = HomeInteractions.ByCharacter.Single(i => i.Role == role).Name;
            // Just one error is allowed: the hub's other characters, whose art was copied
            // unchanged, must still be measured without complaint.
            var line = Assert.Single(result.Errors);
            Assert.Equal($"bundles/map/home.json: the figure \"NpcRole/{role}\" of \"{name}\" cannot be measured from its art: {problem}. "
                + $"Give it the \"idle\" clip of model \"{role}\" in content/art/map/home.art.json and build it: dotnet run --project tools/Vessaro.ArtBuilder -- build map/home", line);
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    /// <summary>What a sprite's figure fills (pixels a sixth opaque or more) in units from its pivot: left, bottom, right, top.</summary>
    private static (float l, float b, float r, float t) Fills(Sprite sprite)
    {
        var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(sprite.Texture.SourcePath!), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        var rect = sprite.Rect;
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        // Pixels are four bytes with alpha last, hence the * 4 + 3. An alpha of 43 counts (43 * 6
        // = 258) and 42 does not (252). The upper bounds are exclusive, one past the last filled
        // pixel, and stay at -1 when nothing is filled, which the assertion below relies on.
        for (var y = 0; y < rect.Height; y++)
            for (var x = 0; x < rect.Width; x++)
                if (image.Data[((rect.Y + y) * image.Width + rect.X + x) * 4 + 3] * 6 >= 255)
                    (x0, x1, y0, y1) = (Math.Min(x0, x), Math.Max(x1, x + 1), Math.Min(y0, y), Math.Max(y1, y + 1));
        Assert.True(x1 > 0, sprite.Name + " fills nothing");
        var (ppu, px, py) = (sprite.PixelsPerUnit, sprite.Pivot.X * rect.Width, sprite.Pivot.Y * rect.Height);
        // Image rows run downward while units run upward, so the vertical bounds are flipped and
        // y1, the lowest filled row, gives the bottom. With a height of 100, y1 = 90 and the pivot
        // 10 pixels up, the bottom is (100 - 90 - 10) / ppu = 0.
        return ((x0 - px) / ppu, (rect.Height - y1 - py) / ppu, (x1 - px) / ppu, (rect.Height - y0 - py) / ppu);
    }

    [Fact]
    public void Each_hub_character_s_figure_box_holds_just_what_the_frames_of_its_idle_clip_fill()
    {
        var library = new AssetLibrary(RepoFolder.Below("content", "bundles"));
        var hub = JsonNode.Parse(File.ReadAllText(RepoFolder.Below("content", "bundles", "map", "home.json")))!;
        var roles = hub["children"]!.AsArray().Single(n => (string)n!["name"]! == "NpcRole")!["children"]!.AsArray();
        foreach (var c in HomeInteractions.ByCharacter)
        {
            var kept = roles.Single(n => (string)n!["name"]! == c.Role)!["components"]!.AsArray().Single(k => (string)k!["type"]! == "KeptInSight")!["props"]!;
            var (w, h, x, y) = ((float)kept["size"]![0]!, (float)kept["size"]![1]!, (float)kept["offset"]![0]!, (float)kept["offset"]![1]!);
            var frames = library.LoadClips("map/home", c.Role)!.Get("idle")!.Tracks.Single(t => t.Path == "").Frames;
            var filled = frames.Select(f => Fills(library.LoadSprite("map/home", f)!)).ToList();
            // The box has to hold the whole clip, so the outermost edge over all frames is taken
            // on each side, not the extent of any single frame.
            var (l, b, r, t) = (filled.Min(f => f.l), filled.Min(f => f.b), filled.Max(f => f.r), filled.Max(f => f.t));
            // The template keeps three decimals.
            const float Near = 0.002f;
            // The template stores centre and size, so each edge is the offset plus or minus half
            // the size. Even with decimals cut off, an edge is out by at most 0.001 + 0.0005 =
            // 0.0015, which stays under the tolerance.
            Assert.True(Math.Abs(x - w / 2 - l) < Near && Math.Abs(x + w / 2 - r) < Near && Math.Abs(y - h / 2 - b) < Near && Math.Abs(y + h / 2 - t) < Near,
                $"{c.Role}'s figure {w}x{h} about ({x}, {y}) is not what its {frames.Count} idle frames fill: {r - l:0.###}x{t - b:0.###} about ({(l + r) / 2:0.###}, {(b + t) / 2:0.###})");
        }
    }
}
