using Vessaro.Core;
using Vessaro.Engine.IO;

namespace Vessaro.Profile;

/// <summary>JSON text files under "Data/" of the data folder (nothing in the game uses them yet).</summary>
public static class SaveData
{
    // Only a plain name: a name that could climb out of "Data/", or that no path can hold, is refused rather than resolved.
    private static string? PathOf(string fileName)
    {
        var root = AppConst.WorkMode == AppConst.WorkModeDef.Editor ? DataFolder.Packaged : MyUtil.DataPath;
        var path = string.IsNullOrEmpty(fileName) || fileName.IndexOfAny(['/', '\\', '\0']) >= 0 || fileName.Contains("..", StringComparison.Ordinal)
            ? null
            : DataFolder.Combine(root, "Data/" + fileName + ".json");
        if (path == null) Loger.Error("====not a data file name: " + (fileName ?? string.Empty).Replace("\0", "\\0", StringComparison.Ordinal));
        return path;
    }

    /// <summary>
    /// The text of "Data/&lt;name&gt;.json"; null when there is none. The file is the player's own: one that is no
    /// regular file, is larger than the save may be (<see cref="StoredFile.MaxBytes"/>) or cannot be read is not
    /// read but kept beside as "&lt;name&gt;.json.damaged-&lt;stamp&gt;" (named in the log), and reads as none.
    /// </summary>
    public static string? LoadJson(string fileName)
    {
        var path = PathOf(fileName);
        if (path == null) return null;
        Loger.Log(path);
        var file = StoredFile.Read(path);
        if (file.IsRead) return ContentFile.Text(file.Bytes!);
        if (file.State == StoredFileState.Missing)
        {
            Loger.Error("没有这个文本文件夹:" + fileName);
            return null;
        }
        var aside = AsideFile.SetAside(path, "damaged");
        Loger.Error("====" + path + " not read: " + file.Problem + (aside != null ? "; kept as " + aside : string.Empty));
        return null;
    }

    public static void WriteJson(string fileName, string text)
    {
        var path = PathOf(fileName);
        if (path == null) return;
        // Replaced, not written through: a link planted at the name cannot steer the write elsewhere.
        if (!AtomicFile.TryReplace(path, System.Text.Encoding.UTF8.GetBytes(text ?? string.Empty), out var problem))
            Loger.Error("====" + path + " not written: " + problem);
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
