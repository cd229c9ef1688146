using Vessaro.Autoplay;

// Plays the game headless with synthetic input and prints a line per run, then one JSON line.
//   dotnet run -c Release --project tools/Vessaro.Autoplay -- --runs N --seed S [--minutes M] [--depths D] [--chapter C]
//     [--newcomer] [--sight] [--trace SECONDS] [--census] [--quiet]   (the root README's "Autoplay and soak" says what each does)
AutoplayOptions options;
try { options = AutoplayOptions.Parse(args); }
catch (Exception e) when (e is ArgumentException or FormatException)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
var report = Autoplayer.Play(options, Console.Out);
Console.WriteLine(report.ToJson());
if (report.Sight != null) Console.WriteLine(report.Sight.ToJson());
return report.exceptions == 0 && report.error_logs == 0 ? 0 : 1;
