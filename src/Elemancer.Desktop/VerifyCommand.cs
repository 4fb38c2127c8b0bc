/*
 * Turns the host options into a verification run and its outcome into an exit code. The verifier
 * writes to standard output and its report supplies the code, except for 2 when an asked level
 * yields no entry and 3 when the catalogue throws.
 */
using Elemancer.Game.Content;
using Elemancer.Game.Verify;

namespace Elemancer.Desktop;

/// <summary>The <c>--verify</c> run: every catalogue entry played headless, one row each, a verdict line and an exit code.</summary>
internal static class VerifyCommand
{
    public const int DefaultSeeds = 3;

    public static int Run(HostOptions options, GameSetup setup)
    {
        // Levels count from one in the options and from zero here: level 5 becomes entry 4.
        var verify = new VerifyOptions
        {
            Seeds = options.Seeds ?? DefaultSeeds,
            FirstSeed = options.Seed ?? 1,
            Entries = options.Level is int level ? [level - 1] : null,
            Run = new EntryRunOptions { Setup = setup },
        };

        try
        {
            var report = CatalogueVerifier.Run(verify, Console.Out);
            if (options.Level is int asked && report.Entries.Count == 0)
            {
                Console.Error.WriteLine($"Elemancer: the catalogue has no level {asked}");
                return 2;
            }

            return report.ExitCode;
        }
        catch (CatalogueException ex)
        {
            Console.Error.WriteLine($"Elemancer: the level catalogue is broken: {ex.Message}");
            return 3;
        }
    }
}
