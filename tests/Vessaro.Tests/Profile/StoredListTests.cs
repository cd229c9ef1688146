using Vessaro.Profile;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Profile;

/// <summary>
/// A stored list read a record at a time reads as the whole text would: a text that is not whole JSON
/// reads as nothing, however many good records come before the fault; records that are no objects, or
/// that do not read, are set aside and counted, the first of them named.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class StoredListTests : IDisposable
{
    private const string Good = """{"uid":1001,"itemId":10101,"level":2,"isWear":1,"isNew":0}""";

    public StoredListTests() => DamagedSave.ResetForTests();

    public void Dispose() => DamagedSave.ResetForTests();

    public static TheoryData<string, string, bool, int[], string?> Lists => new()
    {
        // name, stored text, whole JSON, uids read, what the log names as the first record set aside
        { "good records and a missing one", "[" + Good + ",null," + Good.Replace("1001", "1002") + "]", true, [1001, 1002], null },
        { "records that are no objects among good ones", "[1," + Good + ",\"a \\\"text\\\"\",[2,[3]],true]", true, [1001], "record 0 (not an object): 1" },
        { "a list inside the list first", "[[2,[3]]," + Good + "]", true, [1001], "record 0 (not an object): [2,[3]]" },
        { "a record of the wrong kinds", "[" + Good + ",{\"uid\":\"x\"}]", true, [1001], "record 1 (" },
        { "cut short after good records", "[" + Good + "," + Good + ",{\"uid\":", false, [], null },
        { "a second value after the list", "[" + Good + "] [1]", false, [], null },
        { "a record nested past the depth JSON is read to", "[" + Good + "," + new string('[', 70) + new string(']', 70) + "]", false, [], null },
        { "an empty list", "[]", true, [], null },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void A_list_reads_as_its_whole_text_would(string name, string text, bool whole, int[] uids, string? first)
    {
        var into = new List<EquipBaseInfo>();
        using var log = new LogCapture();

        var read = ProfileJson.TryReadList("EquipInfo", text, "list: ", into, out var damaged);

        Assert.Equal(whole, read);
        Assert.Equal(uids, into.Select(r => r.uid));
        Assert.Equal(!whole || first != null, damaged);
        Assert.Equal(damaged ? ["EquipInfo"] : Array.Empty<string>(), DamagedSave.Parts);
        // One line however many records are set aside.
        var lines = log.Errors.Where(e => e.StartsWith("list: ", StringComparison.Ordinal)).ToList();
        Assert.True(lines.Count == (damaged ? 1 : 0), name + ": " + string.Join(" | ", lines));
        if (damaged) Assert.Contains(whole ? "the first, " + first : "EquipInfo kept as stored: ", lines[0], StringComparison.Ordinal);
    }
}
