namespace Elemancer.Game.Tests.Services;

/// <summary>The service controllers keep static instances; their tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ServiceSingletons
{
    public const string Name = "service singletons";
}
