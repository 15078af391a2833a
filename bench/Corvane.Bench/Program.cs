/*
 * Finds the benchmark classes in this assembly by reflection and runs the one named by the first
 * argument, so a new IBenchmark class with a public parameterless constructor needs no
 * registration.
 */
using System.Globalization;
using System.Reflection;
using Corvane.Bench;

CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

var benchmarks = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();

if (args.Length == 0)
{
    Console.WriteLine("usage: dotnet run -c Release --project bench/Corvane.Bench -- NAME");
    foreach (var b in benchmarks) Console.WriteLine($"  {b.Name,-16} {b.Description}");
    return 0;
}

// The match is case-sensitive, and further arguments are ignored.
var chosen = benchmarks.FirstOrDefault(b => b.Name == args[0]);
if (chosen is null)
{
    Console.Error.WriteLine($"unknown benchmark \"{args[0]}\"; run without arguments to list them");
    return 2;
}
chosen.Run();
return 0;
