using Vessaro.Engine;

namespace Vessaro.Core;

/// <summary>One pooled object and the UTC stamp of when it was added or last handed out.</summary>
public sealed class GameObjCache
{
    public GameObject obj;
    public long lastTime;

    public GameObjCache(GameObject obj, long lastTime)
    {
        this.obj = obj;
        this.lastTime = lastTime;
    }
}
