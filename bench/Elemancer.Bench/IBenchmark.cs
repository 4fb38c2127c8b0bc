namespace Elemancer.Bench;

/// <summary>A benchmark runnable by name from the command line; found by reflection, so adding one is adding a file.</summary>
public interface IBenchmark
{
    /// <summary>The command-line name, e.g. "frameloop".</summary>
    string Name { get; }

    /// <summary>Runs and prints the benchmark's result line; returns the process exit code.</summary>
    int Run(string[] args);
}
