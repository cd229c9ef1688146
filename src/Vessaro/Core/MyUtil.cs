using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Vessaro.Engine;

namespace Vessaro.Core;

/// <summary>General utilities: weighted picks, percent rolls, draws, table cells and currency texts.</summary>
public static partial class MyUtil
{
    /// <summary>The seed a new process runs from until something seeds it (the player's boot seeds from the clock).</summary>
    public const int DefaultSeed = 1;

    private static Random shared = new(DefaultSeed);
    private static readonly List<int> weightDraw = new();

    /// <summary>The game's one random source: every pick, roll and scatter draw of play comes from it.</summary>
    internal static Random Shared => shared;

    /// <summary>
    /// Restarts the game's random source and the engine's at <paramref name="seed"/>: from here on
    /// a run repeats exactly (the autoplayer seeds from its --seed, tests from their own numbers).
    /// </summary>
    internal static void SeedRandom(int seed)
    {
        shared = new Random(seed);
        // A stream of its own from the same seed, so the engine's draws never shift the game's.
        EngineRandom.Seed(unchecked(seed ^ EngineStream));
    }

    private const int EngineStream = 0x5EED;

    /// <summary>Index picked with probability weight / sum of positive weights; <paramref name="noindex"/> counts as weight 0.</summary>
    public static int GetWeight(int[]? values, int noindex = -1)
    {
        if (values == null || values.Length == 0) return 0;
        long total = 0;
        for (var i = 0; i < values.Length; i++)
            if (i != noindex && values[i] > 0) total += values[i];
        if (total > MostDrawEntries) return PickOnTheSum(values, noindex, total);
        // Monsters pick their skills this way many times a second: the draw list is kept and refilled.
        var list = weightDraw;
        list.Clear();
        for (var i = 0; i < values.Length; i++)
        {
            if (i == noindex) continue;
            for (var k = 0; k < values[i]; k++) list.Add(i);
        }
        if (list.Count == 0)
        {
            Loger.Error("===所有权重都是0===");
            return 0;
        }
        RandomSort(list);
        return list[shared.Next(0, list.Count)];
    }

    /// <summary>
    /// The most entries of the draw list: the table weights make a few hundred, and weights past this (a table
    /// copy's) are drawn on their sum, so no list is sized by them.
    /// </summary>
    private const int MostDrawEntries = 1 << 16;

    private static int PickOnTheSum(int[] values, int noindex, long total)
    {
        var roll = shared.NextInt64(total);
        for (var i = 0; i < values.Length; i++)
        {
            if (i == noindex || values[i] <= 0) continue;
            if (roll < values[i]) return i;
            roll -= values[i];
        }
        return 0;
    }

    /// <summary>True with a chance of <paramref name="num"/> percent.</summary>
    public static bool RandomTrue(int num)
    {
        if (num <= 0) return false;
        if (num >= 100) return true;
        return shared.Next(0, 100) < num;
    }

    /// <summary>Shuffles the list in place by n swaps of two distinct positions.</summary>
    public static List<int> RandomSort(List<int> item)
    {
        var n = item.Count;
        // One element has one order; the swap loop below needs two distinct positions.
        if (n < 2) return item;
        // The game's one random source, so a seeded run (the autoplayer, tests) replays the same draws.
        var rng = shared;
        for (var pass = 0; pass < n; pass++)
        {
            var a = rng.Next(0, n);
            int b;
            do { b = rng.Next(0, n); } while (b == a);
            (item[a], item[b]) = (item[b], item[a]);
        }
        return item;
    }

    /// <summary>
    /// Up to <paramref name="count"/> distinct values drawn from minnum .. maxnum-1 (a pool of
    /// <paramref name="maxnum"/> values of which those below minnum are never drawn). Each step draws
    /// over the whole live pool, so every value can come out; asking for more than the pool holds
    /// gives all of it.
    /// </summary>
    public static int[] RandomNoRepeat(int count, int minnum, int maxnum)
    {
        minnum = Math.Max(0, minnum);
        var available = maxnum - minnum;
        if (count <= 0 || available <= 0) return [];
        count = Math.Min(count, available);
        var pool = new int[maxnum];
        for (var i = 0; i < maxnum; i++) pool[i] = i;
        var rng = shared;
        var result = new int[count];
        var end = maxnum;
        for (var i = 0; i < count; i++)
        {
            var k = rng.Next(minnum, end);
            result[i] = pool[k];
            pool[k] = pool[end - 1];
            end--;
        }
        return result;
    }

    /// <summary><paramref name="count"/> independent values in minnum..maxnum, both included.</summary>
    public static int[] RandomFunction(int count, int minnum, int maxnum)
    {
        if (count <= 0) return [];
        if (maxnum < minnum) (minnum, maxnum) = (maxnum, minnum);
        var rng = shared;
        var result = new int[count];
        for (var i = 0; i < count; i++)
            result[i] = maxnum == int.MaxValue ? (int)rng.NextInt64(minnum, (long)maxnum + 1) : rng.Next(minnum, maxnum + 1);
        return result;
    }

    public static int GetRandomSeed()
    {
        Span<byte> bytes = stackalloc byte[4];
        RandomNumberGenerator.Fill(bytes);
        return BitConverter.ToInt32(bytes);
    }

    /// <summary>An integer in [min, max) for visual scatter; an empty or reversed range gives min.</summary>
    public static int GetRandom(int min, int max)
    {
        if (max <= min) return min;
        var v = shared.NextSingle();
        var raw = (int)(v * 100000f);
        return raw % (max - min) + min;
    }

    /// <summary>A table cell of two integers joined by <paramref name="ar"/>; a malformed cell logs and keeps what parsed.</summary>
    public static int[] FormaStringList(string? strList, char ar)
    {
        var result = new int[2];
        var parts = (strList ?? string.Empty).Split(ar);
        for (var i = 0; i < 2; i++)
        {
            if (i >= parts.Length || !int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
            {
                Loger.Error("====解析结构数组 strList======" + strList);
                return result;
            }
            result[i] = v;
        }
        return result;
    }

    /// <summary>A table cell of two numbers joined by <paramref name="ar"/>; a malformed cell logs and keeps what parsed.</summary>
    public static float[] FormFloatStringList(string? strList, char ar)
    {
        var result = new float[2];
        var parts = (strList ?? string.Empty).Split(ar);
        for (var i = 0; i < 2; i++)
        {
            if (i >= parts.Length || !float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
            {
                Loger.Error("====解析结构数组 strList======" + strList);
                return result;
            }
            result[i] = v;
        }
        return result;
    }

    /// <summary>Currency text: "Y" for hundreds of millions, "W" for ten thousands, else the number.</summary>
    public static string GoldFormatting(long value)
    {
        if (value > 100000000)
        {
            var q = value * 100 / 100000000;
            return Shortest(q / 100f) + "Y";
        }
        if (value > 1000000)
        {
            var q = value * 10 / 10000;
            return Shortest(q / 10f) + "W";
        }
        return value.ToString(CultureInfo.InvariantCulture);
    }

    public static string GoldFormattingW(int value)
    {
        long v = value;
        if (v > 100000000) return Shortest(v * 100 / 100000000 / 100f) + "Y";
        if (v > 999999) return Shortest(v * 10 / 10000 / 10f) + "W";
        if (v < 10000) return v.ToString(CultureInfo.InvariantCulture);
        return (v / 10000).ToString(CultureInfo.InvariantCulture) + "W";
    }

    private static string Shortest(float f) => f.ToString(CultureInfo.InvariantCulture);

    /// <summary>Whether the object's text form is a 32-bit integer (event payloads that carry an id).</summary>
    public static bool IsInt(object? obj) =>
        obj != null && int.TryParse(obj.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out _);

    public static bool HasDecimal(float a) => a.ToString(CultureInfo.InvariantCulture).Contains('.');

    /// <summary>A bracketed list such as [1,2,3].</summary>
    public static List<int> GetList(string? strlist)
    {
        if (string.IsNullOrEmpty(strlist) || strlist.Length < 2) return new List<int>();
        return GetList2(strlist[1..^1]);
    }

    public static List<int> GetList2(string? strlist)
    {
        var list = new List<int>();
        if (string.IsNullOrEmpty(strlist)) return list;
        foreach (var part in strlist.Split(','))
            if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) list.Add(v);
            else Loger.Error("====解析结构数组 strList======" + strlist);
        return list;
    }

    public static List<string> GetArrayIntList(string? value)
    {
        if (value == null) return new List<string>();
        return value.Replace("{", string.Empty).Replace("}", string.Empty).Split(',').ToList();
    }

    /// <summary>"{{1,2},{3,4}}" to (1, 2), (3, 4).</summary>
    public static List<Vector2> GetVect2List(string? strList)
    {
        var list = new List<Vector2>();
        if (string.IsNullOrEmpty(strList) || strList.Length < 2) return list;
        foreach (var part in strList[1..^1].Replace("},{", "|").Split('|'))
        {
            var xy = part.Trim('{', '}').Split(',');
            if (xy.Length >= 2
                && int.TryParse(xy[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var x)
                && int.TryParse(xy[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var y))
                list.Add(new Vector2(x, y));
            else Loger.Error("====解析结构数组 strList======" + strList);
        }
        return list;
    }

    public static string NumToStrLen(int num, int len, char leftChar) =>
        num.ToString(CultureInfo.InvariantCulture).PadLeft(len, leftChar);

    /// <summary>1970-01-01 00:00 local taken as UTC, plus the text's whole seconds.</summary>
    public static DateTime GetTime(string? timeStamp)
    {
        var start = DateTime.SpecifyKind(new DateTime(1970, 1, 1), DateTimeKind.Utc);
        return long.TryParse(timeStamp, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? start.AddSeconds(s) : start;
    }

    /// <summary>Display length: characters wider than one UTF-8 byte count twice.</summary>
    public static int GetStrLength(string? text)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        var len = 0;
        foreach (var rune in text.EnumerateRunes()) len += rune.Utf8SequenceLength > 1 ? 2 : 1;
        return len;
    }

    public static bool CheckHasIndex(List<int>? ckList, int index) => ckList != null && ckList.Contains(index);

    public static string JoinList<T>(List<T>? list) => list == null ? string.Empty : string.Join(",", list);

    public static string GetMd5(string str) => MD5Hash.Get(str);
}
