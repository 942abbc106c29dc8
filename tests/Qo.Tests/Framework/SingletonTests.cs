/*
 * Checks the rules of Singleton<T>: a type with a public constructor is refused, one without a
 * parameterless constructor fails with its name in the message, and otherwise concurrent first
 * reads of Instance share one object until ResetInstance drops it. The nested types are the cases,
 * told apart by their constructors.
 */
namespace Qo.Tests.Framework;

public class SingletonTests
{
    public sealed class OpenService : Singleton<OpenService>
    {
        public OpenService() { }
    }

    public sealed class Service : Singleton<Service>
    {
        public static int Created;

        private Service()
        {
            Interlocked.Increment(ref Created);
            // Keeps construction open long enough for other threads to arrive, so unguarded
            // creation would show as a second increment of Created.
            Thread.Sleep(20);
        }
    }

    public sealed class NeedsArgument : Singleton<NeedsArgument>
    {
        private NeedsArgument(int _) { }
    }

    [Fact]
    public void TypeWithAPublicConstructorIsRefusedOnEveryAccess()
    {
        for (int i = 0; i < 2; i++)
        {
            var e = Assert.Throws<InvalidOperationException>(() => OpenService.Instance);
            Assert.Equal("OpenService has at least one accesible ctor making it impossible to enforce singleton behaviour", e.Message);
        }
    }

    [Fact]
    public void ConcurrentFirstAccessesShareOneInstanceUntilReset()
    {
        Service.ResetInstance();
        // Created is static and is not cleared by the reset, so the test compares against its
        // earlier value.
        int before = Service.Created;
        var seen = new Service[16];
        Parallel.For(0, seen.Length, i => seen[i] = Service.Instance);
        Assert.Equal(before + 1, Service.Created);
        Assert.All(seen, s => Assert.Same(seen[0], s));

        Service.ResetInstance();
        Assert.NotSame(seen[0], Service.Instance);
    }

    [Fact]
    public void TypeWithoutAParameterlessConstructorFailsWithItsName()
    {
        var e = Assert.Throws<InvalidOperationException>(() => NeedsArgument.Instance);
        Assert.Contains("NeedsArgument", e.Message, StringComparison.Ordinal);
    }
}
