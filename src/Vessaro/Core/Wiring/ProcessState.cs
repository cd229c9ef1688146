using Vessaro.Engine;
using Vessaro.Engine.Assets;
using Vessaro.Engine.Storage;

namespace Vessaro.Core;

/// <summary>
/// Puts every piece of process-wide state back to how a new process starts: the statics and delegate
/// slots of each area (one file of this class per area, like <see cref="GameWiring"/>), the singletons,
/// the tables, the settings store and the engine's shared services. Test rigs call it between tests;
/// a test checks that no mutable static of the game escapes it.
/// </summary>
internal static partial class ProcessState
{
    public static void ResetAll()
    {
        ResetCore();
        ResetServices();
        ResetBoot();
        ResetConfig();
        ResetProfile();
        ResetActors();
        ResetSkills();
        ResetRun();
        ResetUI();
        ResetRunScreens();
        ResetEquipment();
        ResetShop();
        SingletonRegistry.ResetAll();
        ResetEngine();
    }

    private static void ResetEngine()
    {
        SettingsStore.ResetShared();
        Vessaro.Engine.IO.DataFolder.UsePlace(null);
        Vessaro.Engine.IO.AtomicFile.WriteFault = null;
        Vessaro.Engine.IO.AtomicFile.FlushFault = null;
        AssetLibrary.ResetShared();
        LayerMask.ResetToDefaults();
        // Read again from the next start's data folder, as a new process does.
        Vessaro.Engine.Physics.LayerMatrix.Use(null);
        Vessaro.Engine.Rendering.SortingLayers.ResetToDefaults();
        EngineRandom.Seed(EngineRandom.DefaultSeed);
    }

    static partial void ResetCore();
    static partial void ResetServices();
    static partial void ResetBoot();
    static partial void ResetConfig();
    static partial void ResetProfile();
    static partial void ResetActors();
    static partial void ResetSkills();
    static partial void ResetRun();
    static partial void ResetUI();
    static partial void ResetRunScreens();
    static partial void ResetEquipment();
    static partial void ResetShop();
}
