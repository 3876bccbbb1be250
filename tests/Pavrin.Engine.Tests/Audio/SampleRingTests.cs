/*
 * Checks the ring of stereo frames, first on one thread across its wrap, then with a writer and a
 * reader running at once. Values count upward, so a lost, repeated or swapped value shows as a
 * break in the sequence. Write and Read both return frames, while their arrays hold two values a
 * frame.
 */
using Engine;

namespace Pavrin.Engine.Tests.Audio;

public sealed class SampleRingTests
{
    static float[] Counting(int from, int count) => Enumerable.Range(from, count).Select(i => (float)i).ToArray();

    [Fact]
    public void Frames_come_out_in_order_across_the_wrap_and_an_empty_ring_reads_as_silence()
    {
        var ring = new SampleRing(8);
        // 12 values are 6 frames, which fit in the 8. Reading 4 leaves 2, so the next 6 fill the
        // ring and pass its end.
        Assert.Equal(6, ring.Write(Counting(0, 12)));
        var first = new float[8];
        Assert.Equal(4, ring.Read(first));
        Assert.Equal(Counting(0, 8), first);

        Assert.Equal(6, ring.Write(Counting(12, 12)));
        Assert.Equal(8, ring.countFrames);
        // A full ring takes nothing and keeps what it holds, rather than overwriting the oldest.
        Assert.Equal(0, ring.Write(Counting(99, 2)));

        var rest = new float[20];
        Assert.Equal(8, ring.Read(rest));
        Assert.Equal([.. Counting(8, 16), 0, 0, 0, 0], rest);
        Assert.Equal(0, ring.countFrames);
    }

    [Fact]
    public void A_reader_thread_sees_every_frame_the_writer_put_in_once_and_in_order()
    {
        const int total = 200_000;
        // The ring is tiny beside the total, so it wraps hundreds of times; reads of 37 frames do
        // not line up with its size.
        var ring = new SampleRing(256);
        var received = new List<float>(total * 2);
        var reader = new Thread(() =>
        {
            var buffer = new float[2 * 37];
            while (received.Count < total * 2)
            {
                var n = ring.Read(buffer);
                // Only the n frames really read are kept, since the rest of the buffer is silence.
                for (var i = 0; i < n * 2; i++) received.Add(buffer[i]);
            }
        });
        reader.Start();
        var random = new Random(7);
        for (var next = 0; next < total;)
        {
            var want = Math.Min(random.Next(1, 100), total - next);
            // Write may take fewer frames than offered, so next moves on only by those taken and
            // the rest are offered again.
            next += ring.Write(Counting(next * 2, want * 2));
        }
        // A lost frame would leave the reader waiting for its total, so the timeout turns that
        // into a failure.
        Assert.True(reader.Join(TimeSpan.FromSeconds(30)));

        for (var i = 0; i < received.Count; i++) Assert.Equal(i, received[i]);
    }
}
