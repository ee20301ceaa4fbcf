/*
 * Starts the servers one after another, checks that each answers, samples what they allocate while
 * idle, then measures the cases round by round and prints a table of medians. Each child process
 * is driven through its standard streams: it writes a ready line, answers questions about its
 * allocations and, for the game, reports its frame rate. Those lines arrive on background threads,
 * so the frame rates and the name of the server being measured are shared under one lock.
 * Processor time and resident memory are read from outside the child, through the system.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace ListenerBench;

/// <summary>
/// Three servers in processes of their own, the game's listener with handlers one at a time (the default),
/// the same with concurrent handlers, and a minimal Kestrel server, loaded in turn by one client with GETs
/// and 1 KB POSTs at 1, 32 and 256 concurrent clients, the order rotated each round so that none always
/// runs on a machine warmed or disturbed by another. Per case it prints the medians of the rounds: requests
/// a second, their ratio to Kestrel's (the median of the rounds' ratios), bytes allocated a request in the
/// server process and processor time a request.
/// </summary>
internal static class Comparison
{
    private const string Token = "bench-token";
    /// <summary>
    /// These names are both the labels printed and the keys of the port, server and result
    /// dictionaries.
    /// </summary>
    private const string Serial = "ours", Concurrent = "ours, concurrent", Kestrel = "Kestrel";
    private static readonly int[] concurrencies = { 1, 32, 256 };
    private static readonly string[] methods = { "GET", "POST" };
    private static readonly TimeSpan warmUp = TimeSpan.FromSeconds(1), measured = TimeSpan.FromSeconds(3);

    public static int Run(int rounds)
    {
        var frameRates = new List<int>();
        string counting = null;
        long withoutListener = 0;
        // Runs on the output reader threads of both game servers. A frame rate is kept only while
        // its own server is under measurement, so "fps 60" from the one standing idle is dropped.
        void OnOurLine(string name, string line)
        {
            if (line.StartsWith(Answer.WithoutListener, StringComparison.Ordinal)) withoutListener = long.Parse(line[(Answer.WithoutListener.Length + 1)..]);
            if (!line.StartsWith("fps ", StringComparison.Ordinal)) return;
            lock (frameRates) if (counting == name) frameRates.Add(int.Parse(line[4..]));
        }
        var ports = new Dictionary<string, int> { [Serial] = FreePort(), [Concurrent] = FreePort(), [Kestrel] = FreePort() };
        // All three servers stay up until the method ends, so the two not being loaded still share
        // the machine with the one that is; the game servers keep stepping frames meanwhile.
        using var serial = Server.Start(line => OnOurLine(Serial, line), "ours", ports[Serial].ToString(), Token);
        using var concurrent = Server.Start(line => OnOurLine(Concurrent, line), "ours", ports[Concurrent].ToString(), Token, "concurrent");
        using var reference = Server.Start(null, "reference", ports[Kestrel].ToString());
        var servers = new Dictionary<string, Server> { [Serial] = serial, [Concurrent] = concurrent, [Kestrel] = reference };
        string Url(string name, string key = Answer.Key) => $"http://127.0.0.1:{ports[name]}/{key}/";

        // Each case does its work before it is timed: the answer checked once per server and method.
        foreach (var name in servers.Keys)
            foreach (var method in methods)
            {
                // A short run with one client and no warm-up. No request sent counts as a failure
                // too, since a silent server would otherwise pass.
                var check = Load.Run(Url(name), Token, 1, TimeSpan.Zero, TimeSpan.FromMilliseconds(200), method == "POST" ? Answer.PostBody : null);
                if (check.Failures > 0 || check.Sent == 0) throw new InvalidOperationException($"{name} does not answer a {method} as expected");
            }

        // What the idle game allocates on its own (its frame loop), to read the figures under load against.
        var idle = servers.ToDictionary(s => s.Key, s => s.Value.AllocatedBytes());
        // The two seconds slept here are the 2.0 that the next statement divides by, giving bytes
        // a second.
        Thread.Sleep(2000);
        var idleRate = servers.ToDictionary(s => s.Key, s => (s.Value.AllocatedBytes() - idle[s.Key]) / 2.0);

        // Read before any round, because the memory after the load is printed beside it. Off Linux
        // both are null and print as nothing.
        long? oursIdle = serial.ResidentKilobytes, referenceIdle = reference.ResidentKilobytes;
        // Each list gains one result a round, in round order; the ratios below pair the lists by
        // position and depend on that.
        var results = new Dictionary<(string Server, string Method, int Concurrent), List<Result>>();
        var viaMain = new List<Result>();
        // Loads one server and adds the costs seen from its process. Both counters are read around
        // the whole load, warm-up included, and divided by the requests sent: 3 s of processor
        // time over 100,000 requests gives 30 µs each.
        Result Measure(string name, string url, string method, int clients)
        {
            var server = servers[name];
            lock (frameRates) counting = name;
            double cpu = server.CpuSeconds;
            long allocated = server.AllocatedBytes();
            var result = Load.Run(url, Token, clients, warmUp, measured, method == "POST" ? Answer.PostBody : null);
            result = result with
            {
                CpuMicroseconds = (server.CpuSeconds - cpu) * 1e6 / result.Sent,
                AllocatedBytes = (server.AllocatedBytes() - allocated) / (double)result.Sent,
            };
            // Closes the window for frame rates, so lines that arrive between two cases are not
            // collected.
            lock (frameRates) counting = null;
            Console.WriteLine($"  {name,-16} {method,-4} {clients,3} clients: {result.RequestsPerSecond,9:N0} requests/s, p99 {result.P99Milliseconds,6:F2} ms, " +
                              $"CPU {result.CpuMicroseconds,5:F1} µs, allocated {result.AllocatedBytes,7:N0} B a request, failures {result.Failures}");
            return result;
        }

        var names = new[] { Serial, Concurrent, Kestrel };
        for (int round = 0; round < rounds; round++)
        {
            Console.WriteLine($"round {round + 1} of {rounds}");
            foreach (var method in methods)
                foreach (int clients in concurrencies)
                    for (int i = 0; i < names.Length; i++)
                    {
                        // Round 0 runs the names in the order listed; round 1 starts with the
                        // second and ends with the first. The remainder wraps the index, so each
                        // server is still measured once per case in a round.
                        string name = names[(i + round) % names.Length];
                        var result = Measure(name, Url(name), method, clients);
                        (results.TryGetValue((name, method, clients), out var list) ? list : results[(name, method, clients)] = new()).Add(result);
                    }
            // Kept out of the table's results because its answers wait for the game's main thread,
            // and it is measured only for the default game server.
            viaMain.Add(Measure(Serial, Url(Serial, "main"), "GET", 32));
        }

        Console.WriteLine();
        Console.WriteLine($"medians of {rounds} rounds ({warmUp.TotalSeconds:0} s warm-up, {measured.TotalSeconds:0} s measured each); ratios are to Kestrel's:");
        Console.WriteLine("| case | ours requests/s | ours, concurrent | Kestrel | ratio ours (goal ≥ 0.8) | ratio concurrent (goal ≥ 0.9) | allocated a request: ours / concurrent / Kestrel | allocation ratio ours (goal ≤ 1.5) | p99 ours / concurrent / Kestrel | CPU a request ours / concurrent / Kestrel |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var method in methods)
            foreach (int c in concurrencies)
            {
                var s = results[(Serial, method, c)];
                var o = results[(Concurrent, method, c)];
                var k = results[(Kestrel, method, c)];
                // Divides round by round before taking the median, so a disturbance that slows a
                // whole round largely cancels out. With 80, 100, 120 against 100, 200, 120 the
                // ratios are 0.8, 0.5 and 1, giving 0.8, whereas the medians alone would give
                // 0.83.
                double Ratio(List<Result> a, Func<Result, double> f) => Median(a.Zip(k, (x, y) => f(x) / f(y)));
                double M(List<Result> a, Func<Result, double> f) => Median(a.Select(f));
                Console.WriteLine($"| {method} {(method == "POST" ? "1 KB " : "")}× {c} | {M(s, r => r.RequestsPerSecond):N0} | {M(o, r => r.RequestsPerSecond):N0} | {M(k, r => r.RequestsPerSecond):N0} | " +
                                  $"{Ratio(s, r => r.RequestsPerSecond):F2} | {Ratio(o, r => r.RequestsPerSecond):F2} | " +
                                  $"{M(s, r => r.AllocatedBytes):N0} / {M(o, r => r.AllocatedBytes):N0} / {M(k, r => r.AllocatedBytes):N0} B | " +
                                  $"{Ratio(s, r => r.AllocatedBytes):F2} (concurrent {Ratio(o, r => r.AllocatedBytes):F2}) | " +
                                  $"{M(s, r => r.P99Milliseconds):F2} / {M(o, r => r.P99Milliseconds):F2} / {M(k, r => r.P99Milliseconds):F2} ms | " +
                                  $"{M(s, r => r.CpuMicroseconds):F1} / {M(o, r => r.CpuMicroseconds):F1} / {M(k, r => r.CpuMicroseconds):F1} µs |");
            }
        Console.WriteLine($"through the main thread (GET × 32, one at a time): {Median(viaMain.Select(r => r.RequestsPerSecond)):N0} requests/s, p99 {Median(viaMain.Select(r => r.P99Milliseconds)):F2} ms");
        Console.WriteLine($"allocated while idle, bytes a second: {string.Join(", ", idleRate.Select(r => $"{r.Key} {r.Value:N0}"))}");
        // With no frame rate collected, the minimum and maximum print as 0 and the median as NaN.
        lock (frameRates)
            Console.WriteLine($"the game's frame rate while loaded: {frameRates.DefaultIfEmpty().Min()} to {frameRates.DefaultIfEmpty().Max()} frames a second (median {Median(frameRates.Select(f => (double)f)):F0}) over {frameRates.Count} seconds");
        // Asks this process, which speaks for the servers as well because they are started from
        // the same program.
        string build = System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeSupported ? "JIT" : "native code";
        Console.WriteLine($"resident memory of the server processes ({build}, workstation GC), idle and after the rounds: ours {oursIdle / 1024} MB " +
                          $"({withoutListener / 1024} MB before its listener started), then {serial.ResidentKilobytes / 1024} MB; Kestrel {referenceIdle / 1024} MB, then {reference.ResidentKilobytes / 1024} MB");
        return 0;
    }

    /// <summary>
    /// Sorts a copy and averages the two middle values of an even count: 4, 1, 3, 2 gives 2.5. An
    /// empty sequence gives NaN instead of throwing.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        if (sorted.Length == 0) return double.NaN;
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    private static int FreePort()
    {
        // Port 0 makes the system pick an unused port; the probe is stopped so that a server
        // process can bind that number.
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
        /// <summary>
        /// Held for a whole question and answer, so that only one request for the allocation count
        /// is pending at a time.
        /// </summary>
        private readonly object asking = new();
        /// <summary>
        /// The question now waiting for its answer; replaced by each call and completed from the
        /// output reader thread.
        /// </summary>
        private TaskCompletionSource<long> allocated;

        private Server(Process process) => this.process = process;

        /// <summary>
        /// Returns only after the child has written its ready line, so callers can send requests at
        /// once. A null callback means the lines are used here and passed no further.
        /// </summary>
        public static Server Start(Action<string> onLine, params string[] args)
        {
            string self = Environment.ProcessPath!;
            var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
            // Under the JIT the process is "dotnet" and the program its first argument; a native build is the program itself.
            if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "ListenerBench.dll"));
            foreach (var a in args) info.ArgumentList.Add(a);
            var process = Process.Start(info) ?? throw new InvalidOperationException("a server did not start");
            var server = new Server(process);
            using var ready = new ManualResetEventSlim();
            // Attached before reading begins, so that the ready line cannot be missed. Null data
            // marks the end of the stream.
            process.OutputDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                if (e.Data == Answer.Ready) ready.Set();
                // The trailing space is part of the match, and the number starts just after it:
                // "allocated 1234" yields 1234.
                if (e.Data.StartsWith(Answer.Allocated + " ", StringComparison.Ordinal))
                    Volatile.Read(ref server.allocated)?.TrySetResult(long.Parse(e.Data[(Answer.Allocated.Length + 1)..]));
                onLine?.Invoke(e.Data);
            };
            // Reading the error stream also keeps its pipe from filling up, which would block the
            // child.
            process.ErrorDataReceived += (_, e) => { if (e.Data != null) Console.Error.WriteLine($"[{args[0]}] {e.Data}"); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            if (!ready.Wait(TimeSpan.FromSeconds(60))) throw new TimeoutException($"the {args[0]} server did not become ready");
            return server;
        }

        /// <summary>Bytes the process has allocated on its managed heap so far.</summary>
        public long AllocatedBytes()
        {
            lock (asking)
            {
                // Keeps continuations off the output reader thread that completes the task.
                var answer = new TaskCompletionSource<long>(TaskCreationOptions.RunContinuationsAsynchronously);
                // Must be published before the question is written; an answer arriving earlier
                // would find no one waiting, and the call would time out.
                Volatile.Write(ref allocated, answer);
                process.StandardInput.WriteLine(Answer.AskAllocated);
                process.StandardInput.Flush();
                if (!answer.Task.Wait(TimeSpan.FromSeconds(10))) throw new TimeoutException("a server did not say what it allocated");
                return answer.Task.Result;
            }
        }

        /// <summary>User and system processor time of the process so far.</summary>
        public double CpuSeconds
        {
            get
            {
                // Discards the values cached by the process object, so that the difference between
                // two readings reflects the work done between them.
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
                // "VmRSS:   51200 kB" becomes 51200: the label's six characters are cut, then the
                // unit. A missing line gives null.
                return line == null ? null : long.Parse(line[6..].Trim().Split(' ')[0]);
            }
        }

        public void Dispose()
        {
            // The game server's frame loop has no exit, so the process is ended from here; waiting
            // afterwards makes sure it is gone before its handle is released.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            process.Dispose();
        }
    }
}
