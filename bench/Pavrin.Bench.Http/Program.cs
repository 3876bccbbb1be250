// HTTP download into memory: a static server on loopback, started here, answers every GET with the same
// 100 MiB body (with its Content-Length, over a kept-alive HTTP/1.1 connection). Each round fetches it
// once through Engine.WebRequest with a DownloadHandlerBuffer and once through a plain HttpClient
// (GetByteArrayAsync), the two sides alternating which goes first; every body is compared with what was
// sent, outside the timed part. Prints MB/s of each (best and median of the rounds) and the ratio of ours
// to the plain client; the target is 0.8 or more. Exits 0 whatever the result.
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;
using WebRequest = Engine.WebRequest;

const int Rounds = 7;
const int BodyBytes = 100 << 20;

Log.ConsoleLevel = LogType.Warning;
var context = EngineContext.Open();
var body = new byte[BodyBytes];
new Random(20240601).NextBytes(body);

using var listener = new TcpListener(IPAddress.Loopback, 0);
listener.Start();
var url = "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port + "/body.bin";
_ = Task.Run(() => Serve(listener, body));

using var plain = new HttpClient();
var ours = new List<double>();
var peer = new List<double>();
// One untimed fetch each warms the code paths and the connections.
Check(Ours(url), body, "ours");
Check(plain.GetByteArrayAsync(url).GetAwaiter().GetResult(), body, "HttpClient");
for (var round = 0; round < Rounds; round++)
{
    for (var side = 0; side < 2; side++)
    {
        var oursNow = (side + round) % 2 == 0;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var sw = Stopwatch.StartNew();
        var got = oursNow ? Ours(url) : plain.GetByteArrayAsync(url).GetAwaiter().GetResult();
        var seconds = sw.Elapsed.TotalSeconds;
        Check(got, body, oursNow ? "ours" : "HttpClient");
        (oursNow ? ours : peer).Add(seconds);
    }
}
context.Dispose();

static double MBs(double seconds) => BodyBytes / 1e6 / seconds;
static double Median(List<double> xs)
{
    var s = xs.Order().ToArray();
    return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
}
Console.WriteLine($"HTTP GET of {BodyBytes >> 20} MiB from a loopback server into memory, {Rounds} interleaved rounds");
Console.WriteLine($"plain HttpClient.GetByteArrayAsync:     best {MBs(peer.Min()),6:F0} MB/s, median {MBs(Median(peer)),6:F0} MB/s");
Console.WriteLine($"WebRequest + DownloadHandlerBuffer:     best {MBs(ours.Min()),6:F0} MB/s, median {MBs(Median(ours)),6:F0} MB/s");
Console.WriteLine($"ratio ours / HttpClient (medians):      {Median(peer) / Median(ours),6:F2}");
Console.WriteLine("target: 0.80 or more");
return 0;

static byte[] Ours(string url)
{
    using var request = WebRequest.Get(url);
    request.SendWebRequest();
    SpinWait.SpinUntil(() => request.isDone);
    if (request.error != null) throw new InvalidOperationException("our request failed: " + request.error);
    return request.downloadHandler!.data!;
}

static void Check(byte[] got, byte[] want, string who)
{
    if (!got.AsSpan().SequenceEqual(want)) throw new InvalidOperationException(who + " received other bytes than were sent");
}

static async Task Serve(TcpListener listener, byte[] body)
{
    var head = Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: application/octet-stream\r\nContent-Length: " + body.Length + "\r\n\r\n");
    while (true)
    {
        Socket socket;
        try { socket = await listener.AcceptSocketAsync(); }
        catch (ObjectDisposedException) { return; }
        catch (SocketException) { return; }
        _ = Task.Run(async () =>
        {
            using var s = socket;
            var buffer = new byte[8192];
            var filled = 0;
            try
            {
                while (true)
                {
                    // Read one request's head (GET, no body), then answer it.
                    int end;
                    while ((end = buffer.AsSpan(0, filled).IndexOf("\r\n\r\n"u8)) < 0)
                    {
                        var n = await s.ReceiveAsync(buffer.AsMemory(filled));
                        if (n == 0) return;
                        filled += n;
                    }
                    var rest = filled - (end + 4);
                    buffer.AsSpan(end + 4, rest).CopyTo(buffer);
                    filled = rest;
                    await s.SendAsync(head);
                    await s.SendAsync(body);
                }
            }
            catch (SocketException) { }
        });
    }
}
