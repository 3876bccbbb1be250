/*
 * Checks ObjectPool with Player objects that write every call they receive into a shared journal.
 * The order of entries shows which object the pool used and when, and the ids, numbered from 1 as
 * players are made, tell a reused object from a new one.
 */
using Framework;

namespace Pavrin.Framework.Tests.Util;

public class ObjectPoolTests
{
    /// <summary>
    /// Static because the pool makes the players itself, so a test cannot hand them a journal.
    /// </summary>
    static readonly List<string> Journal = new();
    static int _made;

    /// <summary>Writes its calls as "Retain 3 (args)", "Release 3", "Dispose 3" into the journal.</summary>
    sealed class Player : IPoolable, global::Framework.IDisposable
    {
        public readonly int id = ++_made;
        /// <summary>
        /// When set, Dispose calls back into the pool while the pool may still be walking its
        /// objects.
        /// </summary>
        public ObjectPool<Player>? handsBackTo;

        public void Retain(params object?[] args) => Journal.Add("Retain " + id + " (" + string.Join(",", args) + ")");

        public void Release() => Journal.Add("Release " + id);

        public void Dispose()
        {
            Journal.Add("Dispose " + id);
            handsBackTo?.Release(this);
        }
    }

    public ObjectPoolTests()
    {
        // Runs before each test, so that journal and ids start afresh and the expected numbers
        // hold.
        Journal.Clear();
        _made = 0;
    }

    [Fact]
    public void Released_objects_come_back_last_released_first_and_new_ones_are_made_when_none_is_free()
    {
        var pool = new ObjectPool<Player>();
        Player a = pool.Retain("x", 1), b = pool.Retain(), c = pool.Retain();
        pool.Release(a);
        // Player 3 is released last and so comes back first, then 1; with none left free, the next
        // Retain makes player 4.
        pool.Release(c);

        Assert.Same(c, pool.Retain("again"));
        Assert.Same(a, pool.Retain());
        Assert.Equal(4, pool.Retain().id);
        Assert.Equal(["Retain 1 (x,1)", "Retain 2 ()", "Retain 3 ()", "Release 1", "Release 3", "Retain 3 (again)", "Retain 1 ()", "Retain 4 ()"], Journal);
        Assert.Equal(4, pool.inuseCount);
        Assert.Equal(0, pool.freeCount);
        Assert.NotNull(b);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_bounded_pool_refuses_more_than_its_maximum_in_use(int count)
    {
        var pool = new ObjectPool<Player>(count);
        var players = new List<Player>();
        for (var i = 0; i < count; i++)
        {
            Assert.False(pool.IsUpToMax());
            players.Add(pool.Retain());
        }
        Assert.True(pool.IsUpToMax());
        // The refused call throws and leaves the count in use as it was.
        Assert.Throws<ArgumentOutOfRangeException>(() => pool.Retain());
        Assert.Equal(count, pool.inuseCount);

        pool.Release(players[0]);
        Assert.False(pool.IsUpToMax());
        Assert.Same(players[0], pool.Retain());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void A_maximum_of_zero_or_less_means_no_limit(int count)
    {
        var pool = new ObjectPool<Player>(count);
        for (var i = 0; i < 100; i++) pool.Retain();
        Assert.False(pool.IsUpToMax());
    }

    [Fact]
    public void An_object_released_twice_goes_back_once_and_is_never_handed_out_twice()
    {
        var pool = new ObjectPool<Player>();
        var a = pool.Retain();
        pool.Release(a);
        // If this put the player on the free list again, both Retain calls below would return it.
        pool.Release(a);
        // A player that the pool never handed out must be accepted without an exception.
        pool.Release(new Player());

        Assert.Same(a, pool.Retain());
        Assert.NotSame(a, pool.Retain());
        Assert.Single(Journal, "Release 1");
    }

    [Fact]
    public void Dispose_disposes_the_free_then_the_used_objects_in_order_and_empties_the_pool()
    {
        var pool = new ObjectPool<Player>();
        Player a = pool.Retain(), b = pool.Retain(), c = pool.Retain(), d = pool.Retain();
        // The free players are disposed in the order of their release, 3 then 1, the reverse of
        // how Retain would take them; 2 and 4, still in use, follow.
        pool.Release(c);
        pool.Release(a);
        // An object that hands itself back while it is disposed does not disturb the walk.
        d.handsBackTo = pool;
        Journal.Clear();

        pool.Dispose();
        Assert.Equal(["Dispose 3", "Dispose 1", "Dispose 2", "Dispose 4"], Journal);
        Assert.Equal(0, pool.inuseCount);
        Assert.Equal(0, pool.freeCount);

        // The pool still works after Dispose, and id 5 shows that none of the four disposed
        // players is reused.
        Assert.Equal(5, pool.Retain().id);
        Assert.NotNull(b);
    }
}
