using System.Text;

namespace Net.Tests;

/// <summary>One request of <see cref="RandomRequests"/>: its bytes, and whether the client hangs up after sending them.</summary>
public sealed record RandomRequest(byte[] Bytes, bool HangUp);

/// <summary>
/// Requests from a seeded generator, mostly well framed and often malformed inside: odd methods and
/// targets, versions, headers with control bytes, missing or wrong tokens, bodies of every framing, unknown
/// character sets, and now and then a client that hangs up half-way.
/// </summary>
public sealed class RandomRequests(int seed, string host, string token)
{
    private static readonly string[] methods = { "GET", "GET", "GET", "GET", "POST", "POST", "POST", "PUT", "DELETE", "HEAD", "OPTIONS", "PATCH", "TRACE", "BREW", "G\u00c9T", "get" };
    private static readonly string[] targets = { "/a", "/a/x", "/a?q=1", "/b", "/b/y", "/main", "/boom", "/", "/none", "//", "/a/%zz", "/%00", "/財/運", "*", "nopath", "?q", "http://h/a", "/a#frag" };
    private static readonly string[] versions = { "HTTP/1.1", "HTTP/1.1", "HTTP/1.1", "HTTP/1.1", "HTTP/1.1", "HTTP/1.1", "HTTP/1.1", "HTTP/1.1", "HTTP/1.0", "HTTP/2.0", "HTTX/1.1", "" };
    private static readonly string[] charsets = { "utf-8", "utf-7", "x-unknown", "us-ascii", "utf-16", "gb2312", "\"\"", "latin1;q=\"" };
    private static readonly string[] headerNames = { "Accept", "X-Thing", "Cookie", "Range", "Expect-Ish", "Content-Encoding", "X-\u0001", "Bad Name", "" };

    private readonly Random random = new(seed);

    public RandomRequest Next()
    {
        var r = random;
        string method = Pick(methods), target = r.Next(20) == 0 ? LongTarget() : Pick(targets);
        var head = new StringBuilder();
        head.Append(method).Append(' ').Append(target);
        string version = Pick(versions);
        if (version.Length > 0) head.Append(' ').Append(version);
        head.Append("\r\n");
        if (r.Next(20) != 0) head.Append("Host: ").Append(host).Append("\r\n");
        int auth = r.Next(10);
        if (auth < 8) head.Append("Authorization: Bearer ").Append(token).Append("\r\n");
        else if (auth == 8) head.Append("Authorization: Bearer wrong").Append("\r\n");
        for (int i = r.Next(4); i > 0; i--)
            head.Append(r.Next(4) == 0 ? Pick(headerNames) : "X-Fuzz").Append(": ").Append(Noise(r.Next(40), controls: r.Next(6) == 0)).Append("\r\n");
        if (r.Next(3) == 0) head.Append("Content-Type: text/plain; charset=").Append(Pick(charsets)).Append("\r\n");

        byte[] body = null;
        bool hangUp = r.Next(30) == 0;
        int framing = method == "POST" || r.Next(5) == 0 ? r.Next(10) : -1;
        var bytes = new List<byte>();
        if (framing >= 0)
        {
            body = new byte[r.Next(12) == 0 ? r.Next(200_000) : r.Next(2048)];
            r.NextBytes(body);
            switch (framing)
            {
                case < 6:
                    head.Append("Content-Length: ").Append(body.Length).Append("\r\n");
                    break;
                case < 8:
                    head.Append("Transfer-Encoding: chunked\r\n");
                    body = Chunked(body);
                    break;
                case 8:
                    // Declares more than it sends: the client must hang up, or wait for the body time-out.
                    head.Append("Content-Length: ").Append(body.Length + 1 + r.Next(1000)).Append("\r\n");
                    hangUp = true;
                    break;
                default:
                    head.Append("Content-Length: ").Append(Pick(new[] { "-1", "abc", "1, 2", "99999999999999999999", "" })).Append("\r\n");
                    break;
            }
        }
        head.Append("\r\n");
        bytes.AddRange(Encoding.UTF8.GetBytes(head.ToString()));
        if (body != null) bytes.AddRange(body);
        if (hangUp && framing != 8)
        {
            int keep = r.Next(bytes.Count / 2, bytes.Count);
            bytes.RemoveRange(keep, bytes.Count - keep);
        }
        return new RandomRequest(bytes.ToArray(), hangUp);
    }

    private string Pick(string[] from) => from[random.Next(from.Length)];

    private string LongTarget() => "/a/" + new string('x', random.Next(100, 12_000));

    // Printable text with a control byte now and then.
    private string Noise(int length, bool controls)
    {
        var b = new StringBuilder(length);
        for (int i = 0; i < length; i++) b.Append(controls && random.Next(10) == 0 ? (char)random.Next(0, 32) : (char)random.Next(32, 127));
        return b.ToString();
    }

    private byte[] Chunked(byte[] body)
    {
        var s = new MemoryStream();
        int at = 0;
        while (at < body.Length)
        {
            int n = Math.Min(body.Length - at, 1 + random.Next(4096));
            s.Write(Encoding.ASCII.GetBytes($"{n:x}\r\n"));
            s.Write(body, at, n);
            s.Write("\r\n"u8);
            at += n;
        }
        s.Write(random.Next(10) == 0 ? "zz\r\n\r\n"u8 : "0\r\n\r\n"u8);
        return s.ToArray();
    }
}
