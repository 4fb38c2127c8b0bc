namespace Elemancer.Desktop.Tests.Ui;

/// <summary>Tests that open a raylib window in this process: raylib has one window per process, so they run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "In-process window";
}
