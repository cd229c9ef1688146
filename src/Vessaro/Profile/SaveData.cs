using Vessaro.Engine.IO;

namespace Vessaro;

/// <summary>JSON text files under "Data/" of the data folder (nothing in the game uses them yet).</summary>
public static class SaveData
{
    // Only a plain name: a name that could climb out of "Data/" is refused rather than resolved.
    private static string? PathOf(string fileName)
    {
        if (string.IsNullOrEmpty(fileName) || fileName.IndexOfAny(['/', '\\']) >= 0 || fileName.Contains("..", StringComparison.Ordinal))
        {
            Loger.Error("====not a data file name: " + fileName);
            return null;
        }
        var root = AppConst.WorkMode == AppConst.WorkModeDef.Editor ? DataFolder.Packaged : MyUtil.DataPath;
        return DataFolder.Combine(root, "Data/" + fileName + ".json");
    }

    public static string? LoadJson(string fileName)
    {
        var path = PathOf(fileName);
        if (path == null) return null;
        Loger.Log(path);
        try
        {
            if (File.Exists(path)) return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Loger.Error("====" + path + ": " + e.Message);
            return null;
        }
        Loger.Error("没有这个文本文件夹:" + fileName);
        return null;
    }

    public static void WriteJson(string fileName, string text)
    {
        var path = PathOf(fileName);
        if (path == null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text ?? string.Empty);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Loger.Error("====" + path + " not written: " + e.Message);
        }
    }

    /// <summary>Age in years to one decimal (ties to the even tenth); -1 when the birth date lies after now.</summary>
    public static double GetAge(double birYear, double BirMonth, double nowYear, double nowMonth)
    {
        var years = nowYear - birYear;
        var months = nowMonth - BirMonth;
        double age;
        if (years > 0) age = years + months / 12;
        else if (years == 0)
        {
            if (months > 0) age = months / 12;
            else if (months == 0) age = 0;
            else
            {
                Loger.Error("输入的出生年月有误（出生日期，大于的现在的日期）");
                return -1;
            }
        }
        else
        {
            Loger.Error("输入的年龄有误（出生日期，大于的现在的日期）");
            return -1;
        }
        return Math.Round(age, 1, MidpointRounding.ToEven);
    }
}
