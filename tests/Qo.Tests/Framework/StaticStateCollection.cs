namespace Qo.Tests.Framework;

// Tests that touch the run-wide text table or the shared random source run one after the other.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StaticStateCollection
{
    public const string Name = "Run-wide static state";
}
