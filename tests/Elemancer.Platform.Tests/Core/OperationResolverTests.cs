/*
 * Checks that OperationResolver turns a component type and a method name into a delegate that
 * takes the target component. Derived and its base record each call in one shared list, so a test
 * can see which method the delegate reached.
 */
using Elemancer.Platform.Core;
using Elemancer.Platform.Scheduling;

namespace Elemancer.Platform.Tests.Core;

public sealed class OperationResolverTests
{
    private class Base : Component
    {
        public List<string> Calls { get; } = [];

        public virtual void Spin() => Calls.Add("base spin");

        /// <summary>
        /// Protected and declared on the base, so finding it needs a search through inherited,
        /// non-public methods.
        /// </summary>
        protected void Inherited() => Calls.Add("inherited");
    }

    private sealed class Derived : Base
    {
        public override void Spin() => Calls.Add("derived spin");

        /// <summary>
        /// Returns a value, which the resolved call has to discard to fit the same delegate type as
        /// the void methods.
        /// </summary>
        public int Counted()
        {
            Calls.Add("counted");
            return Calls.Count;
        }

        private void Hidden() => Calls.Add("hidden");

        public void WithArgument(int n) => Calls.Add($"arg {n}");
    }

    [Theory]
    [InlineData("Spin", "derived spin")]
    [InlineData("Inherited", "inherited")]
    [InlineData("Hidden", "hidden")]
    [InlineData("Counted", "counted")]
    public void AnOperation_IsFoundByName_PublicOrNot_DeclaredOrInherited_ItsResultDropped(string operation, string expected)
    {
        var target = new Derived();

        var call = OperationResolver.Resolve(typeof(Derived), operation);

        Assert.NotNull(call);
        call(target);
        Assert.Equal([expected], target.Calls);
    }

    /// <summary>
    /// One name exists but takes an argument, the other does not exist; both give null and not an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("WithArgument")]
    [InlineData("Missing")]
    public void OnlyParameterlessOperations_Resolve(string operation) => Assert.Null(OperationResolver.Resolve(typeof(Derived), operation));

    /// <summary>
    /// Resolving "Hidden" succeeds, so the exception comes from the call, when the argument is cast
    /// to Derived.
    /// </summary>
    [Fact]
    public void ACallResolvedForOneType_RefusesAComponentOfAnother() =>
        Assert.Throws<InvalidCastException>(() => OperationResolver.Resolve(typeof(Derived), "Hidden")!(new Unrelated()));

    private sealed class Unrelated : Component
    {
    }
}
