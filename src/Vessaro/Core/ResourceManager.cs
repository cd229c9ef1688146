using Vessaro.Engine;
using Vessaro.Engine.Rendering;

namespace Vessaro.Core;

/// <summary>Resource caches by name, kept for the older resource layer; nothing fills them.</summary>
public sealed class ResourceManager : MonoSingleton<ResourceManager>
{
    public Dictionary<string, GameObject> modePrefabDic = new();
    public Dictionary<string, Sprite> spriteDic = new();
    public Dictionary<string, object> audioClipDic = new();
    public Dictionary<string, GameObject> buildingDic = new();
}
