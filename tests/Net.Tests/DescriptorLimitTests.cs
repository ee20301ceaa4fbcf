using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;

namespace Net.Tests;

/// <summary>
/// The listener at the process's descriptor limit: the limit is lowered for a moment to a little above
/// what the process holds, and connections are opened until accepting them fails.
/// </summary>
public sealed class DescriptorLimitTests : ListenerFixture
{
    private const int NoFile = 7; // RLIMIT_NOFILE on Linux

    [StructLayout(LayoutKind.Sequential)]
    private struct Limit
    {
        public ulong Soft;
        public ulong Hard;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int getrlimit(int resource, out Limit limit);

    [DllImport("libc", SetLastError = true)]
    private static extern int setrlimit(int resource, ref Limit limit);

    // Connections of earlier tests may still be closing; their descriptors would give the listener more room.
    private static int SettledDescriptorCount()
    {
        int last = -1, count = Directory.GetFiles("/proc/self/fd").Length;
        for (int i = 0; i < 50 && count != last; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            Thread.Sleep(200);
            (last, count) = (count, Directory.GetFiles("/proc/self/fd").Length);
        }
        return count;
    }

    [Fact]
    public void AtTheDescriptorLimitConnectionsAreRefusedAndTheListenerServesAgainAfterwards()
    {
        if (!OperatingSystem.IsLinux()) return;
        server.AddGetEvent("echo", c => c.Response.Close("echo"));
        AssertStillServing();
        Assert.Equal(0, getrlimit(NoFile, out var saved));
        var clients = new List<TcpClient>();
        int refusedByClient = 0;
        // A reserve of 128 under the limit, and room for 100 more: the listener stops after about 50 connections.
        try
        {
            var lowered = saved;
            lowered.Soft = (ulong)SettledDescriptorCount() + 128 + 100;
            Assert.Equal(0, setrlimit(NoFile, ref lowered));
            // Each connection takes a descriptor on both sides, so the listener runs out while clients still connect.
            for (int i = 0; i < 100; i++)
            {
                try
                {
                    var c = new TcpClient();
                    clients.Add(c);
                    c.Connect(IPAddress.Parse(server.IP), port);
                    c.GetStream().Write(Encoding.ASCII.GetBytes($"GET /echo HTTP/1.1\r\n{Head}\r\n"));
                }
                catch (SocketException)
                {
                    refusedByClient++;
                }
            }
            // On a busy machine the listener reaches the queued connections late: wait for it to hit the
            // limit (or for long enough that it plainly will not) before the limit is put back.
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (!log.Any("near its limit of open files") && waited.Elapsed < TimeSpan.FromSeconds(15)) Thread.Sleep(50);
            Thread.Sleep(500);
            // The process kept a reserve: the test's own clients never ran out, and the listener served only some.
            Assert.Equal(0, refusedByClient);
            Assert.InRange(clients.Count(c => c.Available > 0), 1, 99);
        }
        finally
        {
            Assert.Equal(0, setrlimit(NoFile, ref saved));
            clients.ForEach(c => c.Dispose());
        }
        Assert.True(log.Any("near its limit of open files"), "the listener stopped accepting");
        AssertStillServing();
    }
}
