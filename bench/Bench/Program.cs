using System.Reflection;
using MakeoverRun.Bench;

// "screens DIR" saves every screen of the game; otherwise runs every benchmark whose name contains the first
// argument (all when none is given).
if (args.Length > 0 && args[0] == "screens")
{
    if (args.Length < 2) { Console.Error.WriteLine("usage: screens DIR"); return 2; }
    return ScreensCommand.Run(args[1]);
}
string filter = args.Length > 0 ? args[0] : "";
var benches = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .Where(b => b.Name.Contains(filter, StringComparison.OrdinalIgnoreCase))
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();
if (benches.Count == 0) { Console.Error.WriteLine($"No benchmark matches '{filter}'."); return 2; }
foreach (var b in benches)
{
    var report = new BenchReport();
    Console.WriteLine($"## {b.Name}");
    b.Run(report);
    int w = report.Lines.Count == 0 ? 0 : report.Lines.Max(l => l.key.Length);
    foreach (var (k, v) in report.Lines) Console.WriteLine($"  {k.PadRight(w)}  {v}");
}
return 0;
