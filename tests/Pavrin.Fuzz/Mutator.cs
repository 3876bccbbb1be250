namespace Pavrin.Fuzz;

/// <summary>Random changes to a seed: the usual byte-level moves of a mutation fuzzer, a few at a time.</summary>
internal sealed class Mutator(Random random)
{
    static readonly byte[] Interesting = [0x00, 0x01, 0x7f, 0x80, 0xff, 0xfe, 0xc0, 0xc1, 0xdb, 0xdd, 0xdf, (byte)'"', (byte)'\\', (byte)'<', (byte)'>', (byte)'{', (byte)'[', (byte)'/', (byte)'.', (byte)'$'];
    static readonly uint[] InterestingInts = [0, 1, 0x7f, 0x80, 0xff, 0x7fff, 0x8000, 0xffff, 0x7fffffff, 0x80000000, 0xffffffff, 16384, 65536];

    public byte[] Mutate(byte[] seed, IReadOnlyList<byte[]> corpus)
    {
        var data = new List<byte>(seed);
        var moves = 1 + random.Next(4);
        for (var m = 0; m < moves; m++) Move(data, corpus);
        return data.ToArray();
    }

    void Move(List<byte> data, IReadOnlyList<byte[]> corpus)
    {
        var at = data.Count == 0 ? 0 : random.Next(data.Count);
        switch (random.Next(9))
        {
            case 0 when data.Count > 0: data[at] ^= (byte)(1 << random.Next(8)); break;
            case 1 when data.Count > 0: data[at] = Interesting[random.Next(Interesting.Length)]; break;
            case 2: data.Insert(at, Interesting[random.Next(Interesting.Length)]); break;
            case 3 when data.Count > 0: data.RemoveRange(at, Math.Min(data.Count - at, 1 + random.Next(16))); break;
            case 4 when data.Count > 0:
                // A copy of a stretch somewhere else: repeated structure, unclosed runs.
                var length = Math.Min(data.Count - at, 1 + random.Next(64));
                var piece = data.GetRange(at, length);
                var times = random.Next(8) == 0 ? 1 + random.Next(200) : 1;
                for (var t = 0; t < times; t++) data.InsertRange(random.Next(data.Count + 1), piece);
                break;
            case 5 when data.Count >= 4:
                // A length or count field set to a value at an edge, in either byte order.
                var value = InterestingInts[random.Next(InterestingInts.Length)];
                var start = random.Next(data.Count - 3);
                var bytes = BitConverter.GetBytes(value);
                if (random.Next(2) == 0) Array.Reverse(bytes);
                for (var i = 0; i < 4; i++) data[start + i] = bytes[i];
                break;
            case 6 when corpus.Count > 0:
                // Splice: the head of this input and the tail of another.
                var other = corpus[random.Next(corpus.Count)];
                if (other.Length == 0) break;
                var from = random.Next(other.Length);
                data.RemoveRange(at, data.Count - at);
                data.AddRange(other.AsSpan(from).ToArray());
                break;
            case 7 when data.Count > 0: data[at] = (byte)random.Next(256); break;
            default:
                if (data.Count > 0) data[at] = (byte)(data[at] + random.Next(-3, 4));
                break;
        }
    }
}
