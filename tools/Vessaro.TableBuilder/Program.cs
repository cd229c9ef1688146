namespace Vessaro.TableBuilder;

/// <summary>
/// dotnet Vessaro.TableBuilder.dll --tables content/tables --out bin/.../content/Config
/// Exit 0 when every table was written, 1 on a bad cell or a dangling reference (nothing written).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string? tables = null, output = null;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--tables": tables = args[i + 1]; break;
                case "--out": output = args[i + 1]; break;
            }
        }
        if (tables == null || output == null)
        {
            Console.Error.WriteLine("usage: Vessaro.TableBuilder --tables <csv folder> --out <table file folder>");
            return 2;
        }
        // Loading the tables for the reference check logs every table; keep the build output to the findings.
        Logger.EnableLog = false;
        return ContentBuild.Run(tables, output, Console.Out);
    }
}
