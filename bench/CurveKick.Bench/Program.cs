using System.Reflection;

// Every type named "<Name>Bench" with a static Run() is a benchmark, picked by its lower-case name.
var benches = typeof(Program).Assembly.GetTypes()
    .Where(t => t.Name.EndsWith("Bench", StringComparison.Ordinal) && t.GetMethod("Run", BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes) != null)
    .ToDictionary(t => t.Name[..^"Bench".Length].ToLowerInvariant(), t => t);

var wanted = args.Length > 0 ? args : new[] { "all" };
if (wanted.Contains("--help") || wanted.Any(a => a != "all" && !benches.ContainsKey(a)))
{
    Console.WriteLine($"usage: CurveKick.Bench [all | {string.Join(" | ", benches.Keys.Order())}] ...");
    return wanted.Contains("--help") ? 0 : 2;
}
foreach (var name in wanted.Contains("all") ? benches.Keys.Order().ToArray() : wanted)
{
    Console.WriteLine($"== {name}");
    benches[name].GetMethod("Run", Type.EmptyTypes)!.Invoke(null, null);
}
return 0;

public partial class Program;
