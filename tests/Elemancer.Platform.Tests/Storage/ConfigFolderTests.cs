/*
 * Checks that an engine given no explicit configuration folder takes it from an environment
 * variable, and that a setting saved through that engine can be read back by a separate store.
 */
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;

namespace Elemancer.Platform.Tests.Storage;

[CollectionDefinition(nameof(ConfigFolderTests), DisableParallelization = true)]
public sealed class ConfigFolderTestsCollection;

/// <summary>Changes a process-wide environment variable, so it runs alone.</summary>
[Collection(nameof(ConfigFolderTests))]
public sealed class ConfigFolderTests : IDisposable
{
    /// <summary>
    /// Read when the test instance is created, before the test changes the variable. Null means it
    /// was unset, and Dispose passing null back removes it again.
    /// </summary>
    private readonly string? saved = Environment.GetEnvironmentVariable(UserFolders.ConfigOverrideVariable);
    private readonly SettingsFolder folder = new();

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(UserFolders.ConfigOverrideVariable, saved);
        folder.Dispose();
    }

    [Fact]
    public void Settings_GoToTheOverrideFolder_WhenTheVariableIsSet()
    {
        Environment.SetEnvironmentVariable(UserFolders.ConfigOverrideVariable, folder.Folder);

        using (var engine = new Engine(new EngineOptions { Seed = 1, DataDirectory = folder.Root }))
        {
            Assert.Equal(folder.Folder, engine.ConfigDirectory);
            engine.Settings.SetInt("Coin", 31);
        }

        Assert.Equal(31, folder.Open().GetInt("Coin", 0));
    }
}
