using System.Diagnostics;
using System.Net.Sockets;
using System.Text;

namespace Net.Tests;

/// <summary>Bodies that cannot be read whole: each is answered with its error, never as a success, and its handler is not called.</summary>
public sealed class MalformedBodyTests : ListenerFixture
{
    private bool reached;

    public MalformedBodyTests() : base(s => s with { BodyTimeout = TimeSpan.FromSeconds(3) })
    {
        server.AddPostEvent("echo", (c, body) =>
        {
            reached = true;
            c.Response.Close(body ?? "none");
        });
    }

    public static TheoryData<string, string, string> Cases => new()
    {
        // name, chunked body as sent (the client then waits), status expected
        { "chunk size 0x7fffffff", "7fffffff\r\nabc", "413" },
        { "chunk size 0x80000000", "80000000\r\nabc", "413" },
        { "chunk size 0xffffffffffff", "ffffffffffff\r\nabc", "413" },
        { "sizes adding up past the limit", "80000\r\n" + new string('x', 0x80000) + "\r\n80001\r\nabc", "413" },
        { "negative chunk size", "-1\r\nabc", "400" },
        { "chunk longer than announced", "3\r\nabcdef\r\n0\r\n\r\n", "400" },
        { "chunk size not hexadecimal", "zz\r\nabc", "400" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AMalformedChunkedBodyIsAnsweredWithItsErrorAtOnce(string name, string body, string status)
    {
        var watch = Stopwatch.StartNew();
        using var raw = Connect();
        var stream = raw.GetStream();
        stream.Write(Encoding.ASCII.GetBytes($"POST /echo HTTP/1.1\r\n{Head}Transfer-Encoding: chunked\r\n\r\n{body}"));
        string answer = ReadHead(stream);
        Assert.StartsWith($"HTTP/1.1 {status}", answer);
        // Well before the body's time runs out: the answer does not wait for bytes that cannot make a body.
        Assert.True(watch.ElapsedMilliseconds < 2000, $"{name}: answered after {watch.ElapsedMilliseconds} ms");
        Assert.False(reached, name);
        AssertStillServing();
    }

    [Fact]
    public void AWellFormedChunkedBodyStillReachesItsHandler()
    {
        using var raw = Connect();
        var stream = raw.GetStream();
        stream.Write(Encoding.ASCII.GetBytes($"POST /echo HTTP/1.1\r\n{Head}Transfer-Encoding: chunked\r\n\r\n3;ext=1\r\nabc\r\n4\r\ndefg\r\n0\r\n\r\n"));
        string answer = ReadHead(stream, body: true);
        Assert.StartsWith("HTTP/1.1 200", answer);
        Assert.EndsWith("abcdefg", answer);
    }

    // A stalled listener must not hang the test.
    private static string ReadHead(NetworkStream stream, bool body = false)
    {
        stream.ReadTimeout = 10_000;
        return HttpAnswer.Read(stream, body);
    }
}
