/*
 * Finds the benchmarks by reflection, so a new IBenchmark class needs no registration, and returns
 * the chosen one's result as the exit code.
 */
namespace Elemancer.Bench;

/// <summary>Runs one named benchmark: <c>dotnet run -c Release --project bench/Elemancer.Bench -- NAME</c>.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Creating each class to read its name requires a parameterless constructor; names
        // differing only in case make ToDictionary throw.
        var benchmarks = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .ToDictionary(b => b.Name, StringComparer.OrdinalIgnoreCase);
        if (args.Length == 0 || !benchmarks.TryGetValue(args[0], out var benchmark))
        {
            Console.Error.WriteLine($"usage: Elemancer.Bench <{string.Join('|', benchmarks.Keys.Order(StringComparer.Ordinal))}>");
            return args.Length == 0 ? 0 : 2;
        }

        return benchmark.Run(args[1..]);
    }
}
