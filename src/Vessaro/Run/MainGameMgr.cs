using System.Collections;
using Vessaro.Engine;

namespace Vessaro;

/// <summary>
/// The run manager. Its first load reports the start-up progress to the loading overlay and starts the
/// stamina ticker; the run itself comes with the run-flow code.
/// </summary>
public sealed class MainGameMgr : MonoSingleton<MainGameMgr>
{
    public int currDepth = 1;

    protected override void Start()
    {
        CoreMgr.Send(EventMsg.LOADING, 40);
        StartCoroutine(FirstLoad());
    }

    private IEnumerator FirstLoad()
    {
        yield return new WaitForSeconds(0.5f);
        CoreMgr.Send(EventMsg.LOADING, 50);
        yield return new WaitForSeconds(0.5f);
        CoreMgr.Send(EventMsg.LOADING, 60);
        yield return new WaitForSeconds(0.5f);
        CoreMgr.Send(EventMsg.LOADING, 70);
        yield return new WaitForSeconds(0.5f);
        StartLogic.Instance?.SetInIt();
        CoreMgr.Send(EventMsg.LOADING, 80);
        yield return new WaitForSeconds(0.5f);
        CoreMgr.Send(EventMsg.LOADING, 100);
    }

    /// <summary>Redraws the home hub's stamina stones.</summary>
    public void UpdateHomePow() { }
}
