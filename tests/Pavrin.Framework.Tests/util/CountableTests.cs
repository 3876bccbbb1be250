/*
 * Checks the reference count of Countable, using a Probe subclass to see when its hooks run.
 */
using Framework;

namespace Pavrin.Framework.Tests.Util;

public class CountableTests
{
    sealed class Probe : Countable
    {
        public readonly List<int> retainedAt = new();
        public int releaseHooks;

        /// <summary>
        /// Stores the count as the hook sees it: 1 and then 2 means Retain adds before it calls the
        /// hook.
        /// </summary>
        protected override void OnRetain() => retainedAt.Add(_referenceCount);

        protected override void OnRelease() => releaseHooks++;
    }

    [Fact]
    public void Retain_calls_its_hook_after_counting_and_Release_calls_none()
    {
        var probe = new Probe();
        probe.Retain();
        probe.Retain();
        probe.Release();
        Assert.Equal([1, 2], probe.retainedAt);
        Assert.Equal(0, probe.releaseHooks);
        Assert.Equal(1, probe.referenceCount);
    }

    /// <summary>
    /// Release does not stop at zero: one retain and two releases leave a count of -1, which still
    /// reads as unused.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(1, 0, false)]
    [InlineData(1, 1, true)]
    [InlineData(1, 2, true)]
    [InlineData(2, 1, false)]
    public void An_object_is_unused_at_a_count_of_zero_or_less(int retains, int releases, bool unused)
    {
        var countable = new Countable();
        for (var i = 0; i < retains; i++) countable.Retain();
        for (var i = 0; i < releases; i++) countable.Release();
        Assert.Equal(unused, countable.IsUnuse());
        Assert.Equal(retains - releases, countable.referenceCount);
    }
}
