using System.Numerics;
using Vessaro.Engine.Assets;
using Vessaro.RoomBuilder;
using Vessaro.Run;

namespace Vessaro.Tests.Run;

/// <summary>
/// The home hub with some characters stood elsewhere, written by the hub's own writer as the room builder
/// would write it for those places, into a data folder's copy of the hub, which the game then plays instead
/// of the packaged one. So a place is tried on the game itself, without writing the hub again.
/// </summary>
internal sealed class HubLayout
{
    private static readonly Lazy<FigureArt> Art = new(() => new FigureArt(RepoFolder.Root));

    /// <summary>The hub's file below the content (and a data folder's copy of it below the data folder).</summary>
    public static readonly string HubFile = Path.Combine(AssetLibrary.BundlesFolderName, "map", "home.json");

    private readonly Dictionary<string, Vector2> places;

    /// <param name="places">By figure ("npc_jt"): where it stands instead, in the hub's units as <see cref="HomeInteractions"/> writes them.</param>
    public HubLayout(IReadOnlyDictionary<string, Vector2> places) => this.places = new Dictionary<string, Vector2>(places, StringComparer.Ordinal);

    /// <summary>Where <paramref name="interaction"/>'s figure stands in this hub.</summary>
    public Vector2 PlaceOf(HomeInteraction interaction) =>
        places.TryGetValue(interaction.Role, out var p) ? p : new Vector2(interaction.X, interaction.Y);

    /// <summary>This hub with <paramref name="role"/> at <paramref name="place"/> instead.</summary>
    public HubLayout With(string role, Vector2 place) => new(new Dictionary<string, Vector2>(places, StringComparer.Ordinal) { [role] = place });

    /// <summary>The hub as the room builder writes it from the list with these places.</summary>
    public static string Text(Func<HomeInteraction, (float X, float Y)>? placeOf = null)
    {
        var errors = new List<string>();
        var hub = SceneWriter.HomeHub(Art.Value, errors, placeOf);
        if (hub == null) throw new InvalidOperationException("the hub cannot be written: " + string.Join("; ", errors));
        return TemplateBuild.Text(hub.ToJson());
    }

    /// <summary>Puts this hub into the data folder, where it takes the packaged hub's place.</summary>
    public void WriteInto(string dataFolder)
    {
        var path = Path.Combine(dataFolder, HubFile);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, Text(c => (PlaceOf(c).X, PlaceOf(c).Y)));
    }
}
