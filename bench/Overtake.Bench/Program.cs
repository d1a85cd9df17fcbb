using System.Reflection;
using BenchmarkDotNet.Running;
using Overtake.Bench;

// "dotnet run -c Release --project bench/Overtake.Bench -- NAME" runs one headless bench by name,
// "-- all" runs every one, "-- bdn [filter]" hands over to BenchmarkDotNet.
var benches = typeof(BenchAttribute).Assembly.GetTypes()
    .Select(t => (type: t, attr: t.GetCustomAttribute<BenchAttribute>()))
    .Where(x => x.attr is not null)
    .OrderBy(x => x.attr!.Name, StringComparer.Ordinal)
    .ToList();

if (args.Length > 0 && args[0] == "bdn")
{
    BenchmarkSwitcher.FromAssembly(typeof(BenchAttribute).Assembly).Run(args[1..]);
    return 0;
}
if (args.Length == 0)
{
    Console.WriteLine("benches: " + string.Join(", ", benches.Select(b => b.attr!.Name)) + ", all, bdn");
    return 0;
}
int ran = 0;
foreach (var (type, attr) in benches)
{
    if (args[0] != "all" && args[0] != attr!.Name) continue;
    Console.WriteLine($"== {attr!.Name}: {attr.Description}");
    var run = type.GetMethod("Run", BindingFlags.Public | BindingFlags.Static)!;
    run.Invoke(null, null);
    ran++;
}
if (ran == 0) { Console.Error.WriteLine($"no bench named '{args[0]}'"); return 2; }
return 0;
