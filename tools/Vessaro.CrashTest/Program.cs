using Vessaro.CrashTest;

// Crash safety: plays the game headless in child processes and kills them with SIGKILL, checking each
// next start-up. Prints a line per kill, then one JSON line of figures.
//   dotnet run -c Release --project tools/Vessaro.CrashTest -- --kills 200 --seed 1
// The victim side (started by the orchestrator): --victim --data DIR ...
try
{
    if (args.Contains("--victim")) return new Victim(VictimOptions.Parse(args), Console.Out, Console.In).Run();
    var options = CrashOptions.Parse(args);
    var report = CrashOrchestrator.Run(options, Console.Out);
    Console.WriteLine(report.ToJson());
    return report.faults == 0 ? 0 : 1;
}
catch (Exception e) when (e is ArgumentException or FormatException)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
