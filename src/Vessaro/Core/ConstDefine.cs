namespace Vessaro.Core;

/// <summary>Roots of the authoring folders, as the older path helpers name them.</summary>
public static class ConstDefine
{
    public static string RESOURCE_ROOT_PATH => AppConst.ApkLoadPath + "Resource/";
    public static string LUA_ROOT_PATH => AppConst.ApkLoadPath + "Lua/";
}
