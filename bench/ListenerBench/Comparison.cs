using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace ListenerBench;

/// <summary>
/// Both servers in processes of their own, loaded in turn by one client, the order swapped each round so
/// that neither always runs on a machine warmed or disturbed by the other. Per concurrency it prints the
/// medians of the rounds and the median of the rounds' ratios.
/// </summary>
internal static class Comparison
{
    private const string Token = "bench-token";
    private static readonly int[] concurrencies = { 32, 64 };
    private static readonly TimeSpan warmUp = TimeSpan.FromSeconds(2), measured = TimeSpan.FromSeconds(5);

    public static int Run(int rounds)
    {
        int oursPort = FreePort(), referencePort = FreePort();
        var frameRates = new List<int>();
        bool counting = false;
        long withoutListener = 0;
        using var ours = Server.Start(line =>
        {
            if (line.StartsWith(Answer.WithoutListener, StringComparison.Ordinal)) withoutListener = long.Parse(line[(Answer.WithoutListener.Length + 1)..]);
            if (!line.StartsWith("fps ", StringComparison.Ordinal)) return;
            lock (frameRates) if (counting) frameRates.Add(int.Parse(line[4..]));
        }, "ours", oursPort.ToString(), Token);
        using var reference = Server.Start(null, "reference", referencePort.ToString());
        string oursUrl = $"http://127.0.0.1:{oursPort}/{Answer.Key}/", referenceUrl = $"http://127.0.0.1:{referencePort}/{Answer.Key}/";
        string oursMainUrl = $"http://127.0.0.1:{oursPort}/main/";

        long? oursIdle = ours.ResidentKilobytes, referenceIdle = reference.ResidentKilobytes;
        var results = new Dictionary<(string Server, int Concurrent), List<Result>>();
        void Measure(string name, string url, int concurrent)
        {
            bool isOurs = name.StartsWith("ours", StringComparison.Ordinal);
            var server = isOurs ? ours : reference;
            lock (frameRates) counting = isOurs;
            double cpu = server.CpuSeconds;
            var result = Load.Run(url, Token, concurrent, warmUp, measured);
            result = result with { CpuMicroseconds = (server.CpuSeconds - cpu) * 1e6 / result.Sent };
            lock (frameRates) counting = false;
            Console.WriteLine($"  {name,-22} {concurrent,3} concurrent: {result.RequestsPerSecond,9:N0} requests/s, p99 {result.P99Milliseconds,6:F2} ms, server CPU {result.CpuMicroseconds,5:F1} µs a request, failures {result.Failures}");
            (results.TryGetValue((name, concurrent), out var list) ? list : results[(name, concurrent)] = new()).Add(result);
        }

        for (int round = 0; round < rounds; round++)
        {
            Console.WriteLine($"round {round + 1} of {rounds}");
            foreach (int concurrent in concurrencies)
            {
                var order = round % 2 == 0 ? new[] { ("ours", oursUrl), ("Kestrel", referenceUrl) } : new[] { ("Kestrel", referenceUrl), ("ours", oursUrl) };
                foreach (var (name, url) in order) Measure(name, url, concurrent);
                Measure("ours via main thread", oursMainUrl, concurrent);
            }
        }

        Console.WriteLine();
        Console.WriteLine($"medians of {rounds} rounds ({warmUp.TotalSeconds:0} s warm-up, {measured.TotalSeconds:0} s measured each):");
        Console.WriteLine("| concurrent | ours requests/s | Kestrel requests/s | ratio | ours p99 | Kestrel p99 | server CPU a request, ours / Kestrel | ours via the main thread |");
        Console.WriteLine("|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (int c in concurrencies)
        {
            var o = results[("ours", c)];
            var k = results[("Kestrel", c)];
            var m = results[("ours via main thread", c)];
            double ratio = Median(o.Zip(k, (a, b) => a.RequestsPerSecond / b.RequestsPerSecond));
            Console.WriteLine($"| {c} | {Median(o.Select(r => r.RequestsPerSecond)):N0} | {Median(k.Select(r => r.RequestsPerSecond)):N0} | {ratio:F2} | " +
                              $"{Median(o.Select(r => r.P99Milliseconds)):F2} ms | {Median(k.Select(r => r.P99Milliseconds)):F2} ms | " +
                              $"{Median(o.Select(r => r.CpuMicroseconds)):F1} µs / {Median(k.Select(r => r.CpuMicroseconds)):F1} µs | " +
                              $"{Median(m.Select(r => r.RequestsPerSecond)):N0}/s, p99 {Median(m.Select(r => r.P99Milliseconds)):F2} ms |");
        }
        lock (frameRates)
            Console.WriteLine($"the game's frame rate while ours was loaded: {frameRates.DefaultIfEmpty().Min()} to {frameRates.DefaultIfEmpty().Max()} frames a second (median {Median(frameRates.Select(f => (double)f)):F0}) over {frameRates.Count} seconds");
        string build = System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeSupported ? "JIT" : "native code";
        Console.WriteLine($"resident memory of the server processes ({build}, workstation GC), idle and after the rounds: ours {oursIdle / 1024} MB " +
                          $"({withoutListener / 1024} MB before its listener started), then {ours.ResidentKilobytes / 1024} MB; Kestrel {referenceIdle / 1024} MB, then {reference.ResidentKilobytes / 1024} MB");
        return 0;
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        if (sorted.Length == 0) return double.NaN;
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>A server process of this program, killed when disposed.</summary>
    private sealed class Server : IDisposable
    {
        private readonly Process process;

        private Server(Process process) => this.process = process;

        public static Server Start(Action<string> onLine, params string[] args)
        {
            string self = Environment.ProcessPath!;
            var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // Under the JIT the process is "dotnet" and the program its first argument; a native build is the program itself.
            if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "ListenerBench.dll"));
            foreach (var a in args) info.ArgumentList.Add(a);
            var process = Process.Start(info) ?? throw new InvalidOperationException("a server did not start");
            using var ready = new ManualResetEventSlim();
            process.OutputDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                if (e.Data == Answer.Ready) ready.Set();
                onLine?.Invoke(e.Data);
            };
            process.ErrorDataReceived += (_, e) => { if (e.Data != null) Console.Error.WriteLine($"[{args[0]}] {e.Data}"); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            if (!ready.Wait(TimeSpan.FromSeconds(60))) throw new TimeoutException($"the {args[0]} server did not become ready");
            return new Server(process);
        }

        /// <summary>User and system processor time of the process so far.</summary>
        public double CpuSeconds
        {
            get
            {
                process.Refresh();
                return process.TotalProcessorTime.TotalSeconds;
            }
        }

        /// <summary>VmRSS from /proc, or null off Linux.</summary>
        public long? ResidentKilobytes
        {
            get
            {
                if (!OperatingSystem.IsLinux()) return null;
                var line = File.ReadLines($"/proc/{process.Id}/status").FirstOrDefault(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
                return line == null ? null : long.Parse(line[6..].Trim().Split(' ')[0]);
            }
        }

        public void Dispose()
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            process.Dispose();
        }
    }
}
