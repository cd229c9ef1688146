/*
 * Starts the whole game over a settings file that is damaged, or sound for comparison, and checks
 * the start-up notice, the error log and what stays on disk. Each test hands the main file's bytes
 * to WholeGameStart and, where a previous generation is wanted, writes the .bak beside it before
 * Start. The running game is checked first; Reopen then gives a store to compare with the played
 * profile, and the set-aside copies are compared byte for byte.
 */
using Vessaro.Engine.Storage;
using Vessaro.Profile;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.CrashSafety;

/// <summary>A damaged settings file under the whole game: it starts, says what is wrong and where, and keeps every readable save.</summary>
[Collection(WorldCollection.Name)]
public sealed class DamagedSaveStartTests
{
    /// <summary>
    /// Breaks off inside a number with control characters and never closes its braces, so it cannot
    /// parse as JSON.
    /// </summary>
    private static readonly byte[] Garbage = "{\"format\":1,\"ints\":{\"TotalCoins\":12\u0000\u0007garbage"u8.ToArray();

    [Theory]
    [InlineData("garbage")]
    [InlineData("empty")]
    [InlineData("cut short")]
    [InlineData("not an object")]
    public void A_damaged_save_with_a_whole_previous_generation_loads_that_one_says_so_and_keeps_the_damaged_file(string main)
    {
        // "not an object" is valid JSON of the wrong shape, so parsing alone does not reveal the
        // damage; "empty" takes the last arm, a file of zero bytes.
        byte[] damaged = main switch
        {
            "garbage" => Garbage,
            "cut short" => PlayedProfile.Bytes[..(PlayedProfile.Bytes.Length * 2 / 3)],
            "not an object" => "[1,2,3]"u8.ToArray(),
            _ => [],
        };
        using var game = new WholeGameStart(damaged);
        File.WriteAllBytes(game.SettingsPath + ".bak", PlayedProfile.Bytes);

        Assert.True(game.Start(), "the game did not reach its title and home hub");

        Assert.Equal(0, game.Session.Exceptions);
        Assert.Contains("The save " + game.SettingsPath + " was damaged; the previous save was loaded", game.Notice);
        Assert.NotEmpty(game.Errors(game.SettingsPath, "damaged"));
        // Values holds an integer as text behind "i:", so the coins get the same prefix before
        // comparing.
        Assert.Equal(PlayedProfile.Values["TotalCoins"], "i:" + PlayerSaveData.GetGolds());
        using var after = game.Reopen();
        Assert.Empty(PlayedProfile.Lost(after));
        // Single demands exactly one set-aside copy and returns its path.
        Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(Directory.GetFiles(game.Data, "settings.json.damaged-*"))));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_save_with_no_readable_generation_starts_anew_says_so_and_keeps_the_damaged_files(bool damagedPrevious)
    {
        using var game = new WholeGameStart(Garbage);
        if (damagedPrevious) File.WriteAllBytes(game.SettingsPath + ".bak", PlayedProfile.Bytes[..(PlayedProfile.Bytes.Length / 2)]);

        Assert.True(game.Start(), "the game did not reach its title");

        Assert.Equal(0, game.Session.Exceptions);
        Assert.Contains("The save " + game.SettingsPath + " could not be read; the game starts anew", game.Notice);
        Assert.NotEmpty(game.Errors(game.SettingsPath, "no settings generation could be read"));
        Assert.Equal(0, PlayerSaveData.Instance.isFirst);
        using var after = game.Reopen();
        // Nothing could be read, so nothing is lost by starting anew; the files stay for whoever can mend them.
        Assert.Equal(Garbage, File.ReadAllBytes(Assert.Single(Directory.GetFiles(game.Data, "settings.json.damaged-*"))));
        // The pattern for the main file does not match names with .bak, so each generation's copy
        // is counted separately.
        if (damagedPrevious)
            Assert.Equal(PlayedProfile.Bytes[..(PlayedProfile.Bytes.Length / 2)], File.ReadAllBytes(Assert.Single(Directory.GetFiles(game.Data, "settings.json.bak.damaged-*"))));
    }

    [Fact]
    public void A_sound_save_says_nothing()
    {
        using var game = new WholeGameStart(PlayedProfile.Bytes);

        Assert.True(game.Start());

        Assert.Equal("", game.Notice);
        Assert.Equal(SettingsSource.Main, PlayerSaveData.Store.Source);
    }
}
