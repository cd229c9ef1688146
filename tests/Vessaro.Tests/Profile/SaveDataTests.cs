using Vessaro.Core;
using Vessaro.Engine.IO;
using Vessaro.Profile;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Profile;

[Collection(WorldCollection.Name)]
public sealed class SaveDataTests
{
    [Fact]
    public void Data_files_round_trip_and_names_that_leave_the_folder_are_refused()
    {
        using var f = GameRig.ForProfile();
        AppConst.WorkMode = AppConst.WorkModeDef.Release;
        try
        {
            SaveData.WriteJson("notes", "{\"a\":1}");
            Assert.Equal("{\"a\":1}", SaveData.LoadJson("notes"));
            Assert.True(File.Exists(Path.Combine(DataFolder.Writable, "Data", "notes.json")));
            Assert.Null(SaveData.LoadJson("missing"));

            foreach (var bad in new[] { "../settings", "a/b", "..", "", "a\0b" })
            {
                SaveData.WriteJson(bad, "x");
                Assert.Null(SaveData.LoadJson(bad));
            }
            Assert.Equal(["notes.json"], Directory.GetFiles(Path.Combine(DataFolder.Writable, "Data")).Select(Path.GetFileName));
        }
        finally { AppConst.WorkMode = AppConst.WorkModeDef.Editor; }
    }

    [Theory]
    [InlineData(2000, 6, 2026, 3, 25.8)]
    [InlineData(2026, 1, 2026, 7, 0.5)]
    [InlineData(2026, 3, 2026, 3, 0)]
    [InlineData(2020, 1, 2021, 4, 1.2)]   // 1.25 goes to the even tenth
    [InlineData(2026, 5, 2026, 3, -1)]
    [InlineData(2027, 1, 2026, 3, -1)]
    public void Age_is_years_and_months_to_one_decimal(double by, double bm, double ny, double nm, double expected) =>
        Assert.Equal(expected, SaveData.GetAge(by, bm, ny, nm));
}
