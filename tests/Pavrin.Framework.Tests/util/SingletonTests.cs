/*
 * Checks Singleton<T> through a private subclass that counts its constructions: the instance is
 * made lazily, released by Dispose, and not disturbed when another object is disposed.
 */
using Framework;

namespace Pavrin.Framework.Tests.Util;

public sealed class SingletonTests : System.IDisposable
{
    sealed class Registry : Singleton<Registry>
    {
        public static int made;

        public Registry() { made++; }
    }

    /// <summary>
    /// The counter is static and outlives the fresh test object xunit makes per test, so it is
    /// zeroed here.
    /// </summary>
    public SingletonTests() { Registry.made = 0; }

    public void Dispose() => Registry.instance.Dispose();

    [Fact]
    public void The_instance_is_made_on_the_first_read_and_kept()
    {
        Assert.Equal(0, Registry.made);
        var first = Registry.instance;
        Assert.Same(first, Registry.instance);
        Assert.Equal(1, Registry.made);
    }

    [Fact]
    public void Dispose_forgets_the_instance_and_a_stale_one_leaves_the_current_in_place()
    {
        var first = Registry.instance;
        first.Dispose();
        var second = Registry.instance;
        Assert.NotSame(first, second);

        first.Dispose();
        new Registry().Dispose();
        Assert.Same(second, Registry.instance);
    }
}
