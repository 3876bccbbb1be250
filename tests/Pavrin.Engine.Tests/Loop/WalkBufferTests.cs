using Engine;

namespace Pavrin.Engine.Tests.Loop;

/// <summary>The reused copy behind the render hooks' and the canvases' walks: a walk sees the list as it
/// began, also when a walk over the same buffer starts inside it, and the buffer keeps nothing alive after.</summary>
public class WalkBufferTests
{
    [Fact]
    public void AWalkSeesTheListAsItBeganAlsoAroundAWalkInsideIt()
    {
        var buffer = new WalkBuffer<string>();
        var list = new List<string> { "a", "b", "c" };
        var outer = new List<string>();
        var inner = new List<string>();

        using (var walk = buffer.Of(list))
        {
            foreach (var item in walk.items)
            {
                outer.Add(item);
                if (item != "a") continue;
                list.Remove("b");
                list.Add("d");
                using var nested = buffer.Of(list);
                foreach (var x in nested.items) inner.Add(x);
            }
        }
        using (var again = buffer.Of(list)) Assert.Equal(new[] { "a", "c", "d" }, again.items.ToArray());

        Assert.Equal(new[] { "a", "b", "c" }, outer);
        Assert.Equal(new[] { "a", "c", "d" }, inner);
    }

    [Fact]
    public void AFinishedWalkLetsGoOfItsItems()
    {
        var buffer = new WalkBuffer<object>();
        var weak = Fill(buffer);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.False(weak.IsAlive);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference Fill(WalkBuffer<object> buffer)
    {
        var item = new object();
        using (buffer.Of(new List<object> { item })) { }
        return new WeakReference(item);
    }
}
