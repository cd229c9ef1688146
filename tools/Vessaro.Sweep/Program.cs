using Vessaro.Sweep;

// Starts the game over crafted data-folder copies, each to chapter 1's first fight, several at a time, and
// prints every copy that ends the process, stalls, passes the memory limit or writes too much log.
//   dotnet run -c Release --project tools/Vessaro.Sweep -- [--kinds tables] [--only NAME] [--jobs N] [--timeout S]
// The victim side (one headless start, started by the sweep): --victim --data DIR [--packaged DIR]
try
{
    if (args.Contains("--victim"))
    {
        string? data = null;
        var packaged = Path.Combine(AppContext.BaseDirectory, "content");
        for (var i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--data") data = args[i + 1];
            if (args[i] == "--packaged") packaged = args[i + 1];
        }
        if (data == null) throw new ArgumentException("the victim needs --data");
        return SweepVictim.Run(data, packaged);
    }
    var options = SweepOptions.Parse(args);
    var kinds = CopyKinds.Pick(options.Kinds, out var unknown);
    if (unknown != null) throw new ArgumentException($"no copy kind {unknown}; kinds: {string.Join(", ", CopyKinds.All.Select(k => k.Name))}");
    var copies = SweepRunner.Copies(options, kinds);
    if (options.List)
    {
        foreach (var c in copies) Console.WriteLine(c.Name + (c.NeedsRenderer ? " (window)" : ""));
        Console.WriteLine($"{copies.Count} copies");
        return 0;
    }
    if (copies.Count == 0) throw new ArgumentException("no copy matches " + options.Only);
    return SweepRunner.Run(options, copies, Console.Out).Failed == 0 ? 0 : 1;
}
catch (Exception e) when (e is ArgumentException or FormatException)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
