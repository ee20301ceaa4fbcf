using System.ComponentModel;
using Engine;
using System.Runtime.InteropServices;

/// <summary>
/// Puts a new file in an old one's place in one step. On Windows a file that another program holds open
/// (a virus scanner, a backup or indexing service, an editor) cannot be renamed over, and such holds are
/// brief: the move is tried again for a while before it fails. There the move is also written through, so
/// that it is on the disk, not only in the cache, when it returns. Elsewhere it is the ordinary rename.
/// </summary>
internal static class ReplacingMove
{
    private const uint ReplaceExisting = 0x1, WriteThrough = 0x8;
    private const int AccessDenied = 5, SharingViolation = 32, LockViolation = 33;

    /// <summary>How long a file held open by another program is waited for.</summary>
    public static readonly TimeSpan HeldFor = TimeSpan.FromSeconds(2);

    /// <summary>Moves <paramref name="source"/> over <paramref name="target"/>.</summary>
    /// <exception cref="IOException">The move failed (on Windows, after the retries).</exception>
    public static void Over(string source, string target)
    {
        if (!OperatingSystem.IsWindows())
        {
            File.Move(source, target, overwrite: true);
            return;
        }
        var started = DateTime.UtcNow;
        for (int pause = 10; ; pause = Math.Min(pause * 2, 200))
        {
            if (MoveFileExW(Path.GetFullPath(source), Path.GetFullPath(target), ReplaceExisting | WriteThrough))
            {
                if (pause > 10) EngineLog.Info($"{target} was in use by another program; replaced after {(DateTime.UtcNow - started).TotalMilliseconds:F0} ms");
                return;
            }
            int error = Marshal.GetLastPInvokeError();
            if (error is not (AccessDenied or SharingViolation or LockViolation) || DateTime.UtcNow - started >= HeldFor)
                throw new IOException($"{target} could not be replaced: {new Win32Exception(error).Message}", error);
            Thread.Sleep(pause);
        }
    }

    [DllImport("kernel32.dll", CharSet = CharSet.Unicode, ExactSpelling = true, SetLastError = true)]
    private static extern bool MoveFileExW(string existing, string replacement, uint flags);
}
