using Vessaro.Core;

namespace Vessaro.TableBuilder;

/// <summary>
/// dotnet Vessaro.TableBuilder.dll --tables content/tables --out bin/.../content/Config
/// Exit 0 when every table was written, 1 on a bad cell or a dangling reference (nothing written).
/// dotnet Vessaro.TableBuilder.dll --dump folder/of/bytes --out folder/for/csv turns table files back into CSV.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string? tables = null, output = null, dump = null;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--tables": tables = args[i + 1]; break;
                case "--out": output = args[i + 1]; break;
                case "--dump": dump = args[i + 1]; break;
            }
        }
        if ((tables == null && dump == null) || output == null)
        {
            Console.Error.WriteLine("usage: Vessaro.TableBuilder --tables <csv folder> --out <table file folder>");
            Console.Error.WriteLine("       Vessaro.TableBuilder --dump <table file folder> --out <csv folder>");
            return 2;
        }
        // Loading the tables for the reference check logs every table; keep the build output to the findings.
        Logger.EnableLog = false;
        return dump != null ? Dump.Run(dump, output, Console.Out) : ContentBuild.Run(tables!, output, Console.Out);
    }
}
