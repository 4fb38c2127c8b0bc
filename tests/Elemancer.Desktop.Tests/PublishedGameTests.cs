/*
 * Publishes the Linux x64 game and uses it as a player would: the bot plays a level, then a script
 * installs and removes the desktop menu entry. A second test checks that the script refuses a
 * folder whose name it cannot write into an entry. Child processes go through Run with an explicit
 * set of variables, which is Inherited for the publish and a small hand-made set for the rest. The
 * published game, its settings and the installed entry land in a temporary folder that Dispose
 * tries to delete.
 */
using System.Diagnostics;

namespace Elemancer.Desktop.Tests;

/// <summary>The game as it ships: published self-contained for Linux, run with no .NET on the path, installed into a menu.</summary>
public sealed class PublishedGameTests : IDisposable
{
    /// <summary>
    /// Each test has its own instance and so its own GUID, which keeps one test's share folder from
    /// being seen by the other.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "elemancer-published-" + Guid.NewGuid().ToString("N"));

    public PublishedGameTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [LinuxFact]
    public void PublishedForLinux_PlaysALevelWithoutDotnet_AndInstallsItsDesktopEntry()
    {
        // The space in the name puts quoting to the test: the script and the Exec line must both
        // keep the path in one piece.
        string game = Path.Combine(folder, "Elemancer game");
        // With --no-restore the linux-x64 packages must already have been restored.
        // -nodeReuse:false stops MSBuild workers from outliving the publish, as they could hold
        // the redirected pipes open and keep Run waiting for their end.
        var (code, output) = Run("dotnet", ["publish", Path.Combine(RepositoryFolder.Root, "src", "Elemancer.Desktop"), "-c", "Release", "-r", "linux-x64", "--self-contained", "--no-restore", "-nodeReuse:false", "-o", game], Inherited());
        Assert.True(code == 0, $"publish failed ({code}):\n{output}");
        foreach (var file in new[] { "Elemancer.Desktop", "libraylib.so", "assets/levels.json", "assets/icon.png", "assets/fonts/Quicksand-Bold.ttf", "elemancer.desktop", "install-desktop-entry.sh" })
        {
            Assert.True(File.Exists(Path.Combine(game, file)), $"the published folder lacks {file}");
        }

        // A self-contained build lists its bundled runtime under includedFrameworks, where a
        // framework-dependent one names a framework to be found on the machine.
        Assert.Contains("includedFrameworks", File.ReadAllText(Path.Combine(game, "Elemancer.Desktop.runtimeconfig.json")), StringComparison.Ordinal);

        // No dotnet on the path and no .NET install to fall back on: only what the folder carries.
        var bare = new Dictionary<string, string>
        {
            ["PATH"] = Path.Combine(folder, "no-tools-here"),
            ["HOME"] = folder,
            ["DOTNET_ROOT"] = Path.Combine(folder, "no-dotnet-here"),
            ["ELEMANCER_CONFIG_DIR"] = Path.Combine(folder, "config"),
            ["ELEMANCER_DATA_DIR"] = Path.Combine(folder, "data"),
        };
        (code, output) = Run(Path.Combine(game, "Elemancer.Desktop"), ["--autoplay", "1", "--headless", "--seed", "1"], bare);
        Assert.True(code == 0, $"the published game failed ({code}):\n{output}");
        // A win is required here, not just an ending, so a change to the bot, the level or the use
        // of the seed can fail this test although publishing still works.
        Assert.Matches(@"(?m)^LEVEL 1 win \d+\.\ds$", output);
        Assert.Contains("autoplay: played=1 won=1 lost=0", output, StringComparison.Ordinal);

        var share = Path.Combine(folder, "share");
        // The script needs the system's ordinary tools, so a usable PATH returns. XDG_DATA_HOME
        // sends the install into the temporary folder and away from the real menu of whoever runs
        // the tests.
        var shell = new Dictionary<string, string> { ["PATH"] = "/usr/bin:/bin", ["HOME"] = folder, ["XDG_DATA_HOME"] = share };
        (code, output) = Run("/bin/sh", [Path.Combine(game, "install-desktop-entry.sh")], shell);
        Assert.True(code == 0, $"install failed ({code}):\n{output}");
        var entry = File.ReadAllLines(Path.Combine(share, "applications", "elemancer.desktop"));
        Assert.Equal("[Desktop Entry]", entry[0]);
        // The entry is an array of lines, so Contains wants one line equal to this text, not a
        // line that merely includes it.
        Assert.Contains($"Exec=\"{game}/Elemancer.Desktop\"", entry);
        Assert.Contains("Icon=elemancer", entry);
        Assert.Contains("Name=Elemancer", entry);
        // The entry gives its icon as a bare name, so the desktop finds it only if elemancer.png
        // lies in the icon theme's folder for its size.
        var icon = Path.Combine(share, "icons", "hicolor", "256x256", "apps", "elemancer.png");
        Assert.Equal(File.ReadAllBytes(Path.Combine(game, "assets", "icon.png")), File.ReadAllBytes(icon));

        (code, output) = Run("/bin/sh", [Path.Combine(game, "install-desktop-entry.sh"), "--remove"], shell);
        Assert.True(code == 0, output);
        Assert.False(File.Exists(icon));
        Assert.False(File.Exists(Path.Combine(share, "applications", "elemancer.desktop")));
    }

    [LinuxFact]
    public void InstallScript_RefusesAFolderADesktopEntryCannotName()
    {
        // A dollar sign has a special meaning inside a quoted Exec value, so this path cannot be
        // written there as it is.
        string odd = Path.Combine(folder, "price $5");
        Directory.CreateDirectory(Path.Combine(odd, "assets"));
        // The script and the entry template are enough, with an empty assets folder beside them,
        // because the refusal must not depend on a complete game.
        foreach (var file in new[] { "install-desktop-entry.sh", "elemancer.desktop" })
        {
            File.Copy(Path.Combine(AppContext.BaseDirectory, file), Path.Combine(odd, file));
        }

        var share = Path.Combine(folder, "share");
        var (code, output) = Run("/bin/sh", [Path.Combine(odd, "install-desktop-entry.sh")], new Dictionary<string, string> { ["PATH"] = "/usr/bin:/bin", ["HOME"] = folder, ["XDG_DATA_HOME"] = share });

        Assert.Equal(1, code);
        Assert.Contains("move the game to a plainer path", output, StringComparison.Ordinal);
        // The script has to refuse before it writes: not even the applications folder may have
        // been made.
        Assert.False(Directory.Exists(Path.Combine(share, "applications")));
    }

    // The test's own environment without what the running test host set for MSBuild.
    private static Dictionary<string, string> Inherited()
    {
        var environment = new Dictionary<string, string>();
        foreach (System.Collections.DictionaryEntry e in Environment.GetEnvironmentVariables())
        {
            string key = (string)e.Key;
            // Left in place, these variables could steer the child's MSBuild with the test host's
            // own paths and settings.
            if (!key.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase) && !key.StartsWith("VSTEST", StringComparison.OrdinalIgnoreCase))
            {
                environment[key] = (string?)e.Value ?? string.Empty;
            }
        }

        return environment;
    }

    private static (int Code, string Output) Run(string program, string[] args, Dictionary<string, string> environment)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        // Environment starts out filled with this process's variables. Without the clearing, the
        // real PATH or DOTNET_ROOT would leak in and the run without .NET would prove nothing.
        start.Environment.Clear();
        foreach (var (key, value) in environment)
        {
            start.Environment[key] = value;
        }

        using var process = Process.Start(start)!;
        // The error stream is read in the background while output is read here, so a long publish
        // log cannot fill one pipe and stall the child.
        var error = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(300_000), $"{program} did not finish");
        // Error text follows the output instead of being mixed in by time, so the checks find a
        // message whichever stream carried it.
        return (process.ExitCode, output + error.Result);
    }
}
