/*
 * Gives tests a real HTTP server on the loopback and small valid PNG files to serve from it.
 * LoopbackServer accepts connections in a background loop and handles each in its own task: it
 * parses the request, records it, asks Answer for a LoopbackReply, writes that and closes. A test
 * sets Answer, points its client at Address and reads Requests afterwards. Since requests are
 * added on worker threads, the list is reached only under its lock. TestPng builds its pictures
 * byte by byte and needs no image library.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quarry.Game.Tests.Services;

/// <summary>One request the loopback server took: its method, path, headers (names in lower case) and body.</summary>
public sealed record LoopbackRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);
}

/// <summary>What the loopback server answers: a status with a body, a reply cut short, or nothing at all (the connection closed).</summary>
public sealed record LoopbackReply(int Status, byte[] Body, string ContentType, bool HangUp = false, int? DeclaredLength = null)
{
    public static LoopbackReply Ok(byte[] body, string contentType) => new(200, body, contentType);
    public static LoopbackReply Text(string body, int status = 200) => new(status, Encoding.UTF8.GetBytes(body), "text/plain");
    /// <summary>
    /// Nothing of this reply is written: HangUp closes the connection before the status line, so
    /// the 0 never reaches a client.
    /// </summary>
    public static readonly LoopbackReply Nothing = new(0, Array.Empty<byte>(), "", HangUp: true);

    /// <summary>Says the body is longer than it is, then closes: a download cut short.</summary>
    public static LoopbackReply CutShort(byte[] body, string contentType) => new(200, body[..(body.Length / 2)], contentType, DeclaredLength: body.Length);
}

/// <summary>
/// A small HTTP server on 127.0.0.1 for the tests: every request is answered by <see cref="Answer"/> and
/// kept in <see cref="Requests"/>. One request a connection, which it closes after the reply.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly List<LoopbackRequest> _requests = new();

    public LoopbackServer()
    {
        // The listener has to be started before its port is read, since port 0 is replaced by a
        // real one only on binding.
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptAsync);
    }

    public int Port { get; }

    /// <summary>
    /// Runs on worker threads, at the same time for overlapping connections, so a function that
    /// keeps state has to guard it. Until a test sets it, every path gets a 404.
    /// </summary>
    public Func<LoopbackRequest, LoopbackReply> Answer { get; set; } = _ => LoopbackReply.Text("not found", 404);

    /// <summary>
    /// Returns a copy made under the lock, so a test can go through it while more requests arrive.
    /// </summary>
    public IReadOnlyList<LoopbackRequest> Requests { get { lock (_requests) return _requests.ToList(); } }

    /// <summary>
    /// The path has to begin with a slash, as it directly follows the port.
    /// </summary>
    public string Address(string path) => $"http://127.0.0.1:{Port}{path}";

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling or stopping the listener makes the pending accept throw, and that is how
            // the loop ends.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a slow reply does not keep the next connection waiting.
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                NetworkStream stream = client.GetStream();
                LoopbackRequest? request = await ReadRequestAsync(stream);
                // The client closed before its headers were complete; such a request is neither
                // recorded nor answered.
                if (request == null) return;
                // Recorded before the answer goes out, so a client that has its reply will find
                // its request in the list, and hung-up requests are kept too.
                lock (_requests) _requests.Add(request);
                LoopbackReply reply = Answer(request);
                if (reply.HangUp) return;
                // A cut-short reply of 10 bytes declares 10 but carries 5. The client sees the
                // connection close with half still missing.
                string head = $"HTTP/1.1 {reply.Status} {(reply.Status == 200 ? "OK" : "Error")}\r\nContent-Type: {reply.ContentType}\r\n" +
                              $"Content-Length: {reply.DeclaredLength ?? reply.Body.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
                await stream.WriteAsync(reply.Body);
                await stream.FlushAsync();
            }
            catch (IOException) { }
        }
    }

    private static async Task<LoopbackRequest?> ReadRequestAsync(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var one = new byte[1];
        // Reads one byte at a time so as to stop exactly at the blank line. A larger read could
        // swallow the start of the body.
        while (!EndsWithBlankLine(buffer))
        {
            if (await stream.ReadAsync(one) == 0) return null;
            buffer.Add(one[0]);
        }
        string[] lines = Encoding.ASCII.GetString(buffer.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        // A line such as GET /a HTTP/1.1 splits into the method, the path and the version, and
        // only the first two are kept.
        string[] first = lines[0].Split(' ');
        var headers = new Dictionary<string, string>();
        foreach (string line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            // Splits at the first colon only, so a host value keeps its port. If a name is
            // repeated, the last value wins.
            if (colon > 0) headers[line[..colon].Trim().ToLowerInvariant()] = line[(colon + 1)..].Trim();
        }
        // Without a content-length the request is taken to have no body.
        int length = headers.TryGetValue("content-length", out string? l) ? int.Parse(l) : 0;
        var body = new byte[length];
        int read = 0;
        // One read may bring only part of the body, so the loop goes on to the declared length or
        // until the client closes.
        while (read < length)
        {
            int n = await stream.ReadAsync(body.AsMemory(read));
            if (n == 0) break;
            read += n;
        }
        return new LoopbackRequest(first[0], first[1], headers, body);
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    public void Dispose()
    {
        // Cancelling comes first so that the accept loop ends before the listener and the token
        // source are disposed.
        _stop.Cancel();
        _listener.Stop();
        _listener.Dispose();
        _stop.Dispose();
    }
}

/// <summary>Writes small PNG files for the picture tests.</summary>
public static class TestPng
{
    /// <summary>
    /// Builds an RGBA picture of one opaque colour. The raw rows are compressed first, because a
    /// chunk states its length ahead of its data.
    /// </summary>
    public static byte[] Encode(int width, int height, byte r = 200, byte g = 120, byte b = 40)
    {
        using var raw = new MemoryStream();
        // Each row is one filter byte followed by four bytes a pixel, so a picture 2 wide and 3
        // high has 3 × 9 = 27 raw bytes.
        for (int y = 0; y < height; y++)
        {
            raw.WriteByte(0); // no filter
            for (int x = 0; x < width; x++) raw.Write([r, g, b, 255]);
        }
        using var packed = new MemoryStream();
        // The compressor is closed before the packed bytes are read, since closing writes the last
        // block and the checksum. The stream beneath it is left open for that read.
        using (var z = new System.IO.Compression.ZLibStream(packed, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(z);
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // Width and height take the first eight bytes. The last three stay 0: standard
        // compression, standard filtering and no interlacing.
        var header = new byte[13];
        WriteBig(header, 0, width);
        WriteBig(header, 4, height);
        header[8] = 8;  // bits a channel
        header[9] = 6;  // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>
    /// Writes the length, the type, the data and a checksum. The length counts the data alone,
    /// while the checksum covers the type as well.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var length = new byte[4];
        WriteBig(length, 0, data.Length);
        s.Write(length);
        byte[] typed = [.. Encoding.ASCII.GetBytes(type), .. data];
        s.Write(typed);
        var crc = new byte[4];
        WriteBig(crc, 0, (int)Crc(typed));
        s.Write(crc);
    }

    /// <summary>
    /// PNG stores numbers with the highest byte first: 300 becomes 0, 0, 1, 44.
    /// </summary>
    private static void WriteBig(byte[] into, int at, int value)
    {
        into[at] = (byte)(value >> 24);
        into[at + 1] = (byte)(value >> 16);
        into[at + 2] = (byte)(value >> 8);
        into[at + 3] = (byte)value;
    }

    /// <summary>
    /// Computes the CRC-32 that PNG requires, bit by bit without a table, which is fast enough for
    /// small test pictures. A wrong value would make strict decoders reject the chunk.
    /// </summary>
    private static uint Crc(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte d in data)
        {
            c ^= d;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFF;
    }
}
