using System.Reflection;

// Every type named "<Name>Bench" with a static Run method is a benchmark, picked by its lower-case
// name. Run may take the remaining arguments (string[]) or only optional parameters; an int result
// is the benchmark's verdict (0 = within its targets).
var benches = new Dictionary<string, MethodInfo>();
foreach (var t in typeof(Program).Assembly.GetTypes())
{
    if (!t.Name.EndsWith("Bench", StringComparison.Ordinal)) continue;
    var run = t.GetMethods(BindingFlags.Public | BindingFlags.Static).FirstOrDefault(m => m.Name == "Run" && Invocable(m));
    if (run != null) benches[t.Name[..^"Bench".Length].ToLowerInvariant()] = run;
}

if (args.Length > 0 && (args[0] == "--help" || (args[0] != "all" && !benches.ContainsKey(args[0]))))
{
    Console.WriteLine($"usage: CurveKick.Bench [all | {string.Join(" | ", benches.Keys.Order())}] [benchmark arguments]");
    return args[0] == "--help" ? 0 : 2;
}

var selected = args.Length == 0 || args[0] == "all" ? benches.Keys.Order().ToArray() : new[] { args[0] };
var rest = args.Length > 1 ? args[1..] : Array.Empty<string>();
int verdict = 0;
foreach (var name in selected)
{
    Console.WriteLine($"== {name}");
    var run = benches[name];
    var ps = run.GetParameters();
    var callArgs = ps.Select(p => p.ParameterType == typeof(string[]) ? (object)rest : Type.Missing).ToArray();
    var result = run.Invoke(null, BindingFlags.OptionalParamBinding, null, callArgs, null);
    if (result is int code && code != 0) { Console.WriteLine($"== {name}: outside its targets"); verdict = 1; }
}
return verdict;

static bool Invocable(MethodInfo m) =>
    m.GetParameters().All(p => p.ParameterType == typeof(string[]) || p.IsOptional);

public partial class Program;
