/*
 * Works out the per-user folders for settings and for data as path strings; nothing here creates
 * them or checks that they exist. Both public methods try the same order: the override variable,
 * the XDG base on Linux and FreeBSD, the Library folder on macOS, then the system's
 * application-data folder. The environment is read on each call, so a changed variable shows in
 * the next result.
 */
namespace Elemancer.Platform.Hosting;

/// <summary>Where the game keeps its settings and data on this machine.</summary>
public static class UserFolders
{
    public const string ConfigOverrideVariable = "ELEMANCER_CONFIG_DIR";
    public const string DataOverrideVariable = "ELEMANCER_DATA_DIR";
    private const string AppFolder = "elemancer";

    /// <summary><c>ELEMANCER_CONFIG_DIR</c> when set, else the platform's per-user configuration folder.</summary>
    public static string ConfigDirectory()
    {
        var overridden = Environment.GetEnvironmentVariable(ConfigOverrideVariable);
        // Blank counts as unset. An override is the whole folder, with no app name added, and a
        // relative one is resolved against the current directory.
        if (!string.IsNullOrWhiteSpace(overridden))
        {
            return Path.GetFullPath(overridden);
        }

        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            return Path.Combine(XdgBase("XDG_CONFIG_HOME", ".config"), AppFolder);
        }

        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(Home(), "Library", "Preferences", AppFolder);
        }

        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Elemancer");
    }

    /// <summary><c>ELEMANCER_DATA_DIR</c> when set, else the platform's per-user data folder.</summary>
    public static string DataDirectory()
    {
        var overridden = Environment.GetEnvironmentVariable(DataOverrideVariable);
        if (!string.IsNullOrWhiteSpace(overridden))
        {
            return Path.GetFullPath(overridden);
        }

        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            // With XDG_DATA_HOME unset and the home folder /home/u, this gives
            // /home/u/.local/share/elemancer.
            return Path.Combine(XdgBase("XDG_DATA_HOME", Path.Combine(".local", "share")), AppFolder);
        }

        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(Home(), "Library", "Application Support", AppFolder);
        }

        // On Windows this folder stays on the machine, while the settings folder above belongs to
        // the roaming profile.
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Elemancer");
    }

    private static string XdgBase(string variable, string fallbackUnderHome)
    {
        var value = Environment.GetEnvironmentVariable(variable);

        // The XDG rules ignore relative paths.
        return !string.IsNullOrWhiteSpace(value) && Path.IsPathRooted(value) ? value : Path.Combine(Home(), fallbackUnderHome);
    }

    private static string Home()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // An empty home would make the combined paths relative to the current directory, so the
        // temporary folder takes its place.
        return string.IsNullOrEmpty(home) ? Path.GetTempPath() : home;
    }
}
