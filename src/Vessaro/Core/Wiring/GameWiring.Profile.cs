using Vessaro.Boot;
using Vessaro.Engine.Storage;
using Vessaro.Profile;
using Vessaro.Services;
using Vessaro.UI;
using Vessaro.Windows;

namespace Vessaro.Core;

public static partial class GameWiring
{
    internal static partial void WireProfile()
    {
        // The stamina ticker and the developer wipe reach the profile through these slots, so start-up
        // does not depend on the profile's type.
        StartLogic.stamina = PlayerSaveData.Instance;
        StartLogic.clearProfile = () => PlayerSaveData.Instance.ClearAll();
        // Once the settings writes start failing the player is told that progress is not being saved.
        SettingsStore.SavingFailed = (store, _) => SavingNotice.Report(Path.GetDirectoryName(store.FilePath) ?? store.FilePath, store.IsTooLarge);
        SavingNotice.toast = ShowSavingFailed;
        DamagedSave.toast = ShowSavingFailed;
        // Keys no part of the game reads (a newer version's) are kept only within the store's bound.
        var known = new HashSet<string>(PlayerSaveData.StoredKeys.Concat(ServiceSettings.StoredKeys).Append(OptionCtrl.TouchTypeKey), StringComparer.Ordinal);
        SettingsStore.KnownKey = known.Contains;
        // A text far longer than the game writes under its key is damage; the keys it does not read have their own bound.
        SettingsStore.MostTextBytes = key => known.Contains(key) ? PlayerSaveData.MostTextBytes(key) : int.MaxValue;
    }

    /// <summary>The notice that progress is not being saved, as a toast.</summary>
    internal static void ShowSavingFailed(string text) => TipsLogCtrl.instance.ShowMsg(text);
}
