namespace Vessaro.Profile;

/// <summary>What the profile mends alike in a shop and a chest counter: its id, the stamp of its last use and the uses left.</summary>
internal interface IBuyCounter
{
    int Id { get; }
    int Stamp { get; set; }
    int Left { get; set; }
}
