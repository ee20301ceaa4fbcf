namespace NFramework;

/// <summary>
/// Whether the process has descriptors to spare for one more connection. The listener stops accepting
/// while fewer than a reserve remain under the process's limit, so a flood of clients leaves the rest of
/// the game (its saves, its logs, the runtime itself) the descriptors it needs: a process that runs out
/// entirely may be ended by the runtime. Connections not accepted wait in the system's backlog, and the
/// system refuses new ones once that is full.
/// </summary>
internal sealed class DescriptorBudget(Func<int> listenerOpen)
{
    private static readonly TimeSpan recount = TimeSpan.FromMilliseconds(100);

    private long countedAt = long.MinValue;
    private int counted, limit, listenerOpenAtCount;

    /// <summary>False while accepting one more connection would eat into the reserve.</summary>
    public bool MayAccept()
    {
        if (!OperatingSystem.IsLinux()) return true;
        long now = Environment.TickCount64;
        // Far from the limit a count now and then will do; near it, every connection is counted.
        if (now - countedAt >= recount.TotalMilliseconds || Estimate() >= limit - 2 * Reserve)
        {
            try
            {
                limit = SoftLimit();
                counted = Directory.EnumerateFileSystemEntries("/proc/self/fd").Count();
            }
            catch (IOException)
            {
                return false; // not even a descriptor to look with
            }
            catch (UnauthorizedAccessException)
            {
                return true;
            }
            listenerOpenAtCount = listenerOpen();
            countedAt = now;
        }
        return limit <= 0 || Estimate() < limit - Reserve;
    }

    private int Reserve => Math.Min(128, limit / 4);

    // Between counts, the listener's own connections are the ones that come and go quickly.
    private int Estimate() => counted + listenerOpen() - listenerOpenAtCount;

    // "Max open files            1024                 524288               files"; "unlimited" reads as 0.
    private static int SoftLimit()
    {
        foreach (var line in File.ReadLines("/proc/self/limits"))
        {
            if (!line.StartsWith("Max open files", StringComparison.Ordinal)) continue;
            var soft = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)[0];
            return int.TryParse(soft, out int value) ? value : 0;
        }
        return 0;
    }
}
