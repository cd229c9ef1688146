using System.Collections;
using Vessaro.Core;
using Vessaro.Engine;

namespace Vessaro.Boot;

/// <summary>
/// A scene-loading screen kept for game selection 0. The game has one scene, so with any selection
/// (the boot scene's is 1) it does nothing, and with 0 it reports that there is no other scene.
/// </summary>
public sealed class Loading : Component
{
    public int nowProcess;

    protected override void Start()
    {
        var world = gameObject.world;
        if (world != null) world.Time.timeScale = 1f;
        StartCoroutine(LoadScene());
    }

    private IEnumerator LoadScene()
    {
        if (StartLogic.SelGameID == 0) Loger.Error("=====no scene to load for game selection 0=====");
        yield break;
    }
}
