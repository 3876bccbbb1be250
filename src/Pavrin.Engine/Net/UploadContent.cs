using System.Net;

namespace Engine;

/// <summary>The body of a request, written in slices so that the bytes sent so far can be counted.</summary>
internal sealed class UploadContent(byte[] data, Action<long> sentSoFar) : HttpContent
{
    const int Slice = 64 << 10;

    protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) =>
        SerializeToStreamAsync(stream, context, CancellationToken.None);

    protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context, CancellationToken cancellationToken)
    {
        // A body sent again (a retry on a fresh connection) counts from zero again.
        long sent = 0;
        sentSoFar(0);
        while (sent < data.Length)
        {
            var n = (int)Math.Min(Slice, data.Length - sent);
            await stream.WriteAsync(data.AsMemory((int)sent, n), cancellationToken).ConfigureAwait(false);
            sent += n;
            sentSoFar(sent);
        }
    }

    protected override bool TryComputeLength(out long length)
    {
        length = data.Length;
        return true;
    }
}
