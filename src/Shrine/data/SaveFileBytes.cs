using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

/// <summary>
/// Reads a save file's bytes only when it is a regular file of bounded size. A named pipe would block the
/// opening (and start-up with it) until something writes to it, and a link to a device such as /dev/zero
/// never ends: on Linux the file is therefore opened without blocking and its type and size are asked of
/// the opened file itself before anything is read. Elsewhere the read stops at the limit.
/// </summary>
internal static class SaveFileBytes
{
    /// <summary>The file's bytes; <see cref="IOException"/> (or <see cref="UnauthorizedAccessException"/>) saying why not.</summary>
    public static byte[] Read(string path, long maxBytes)
    {
        using var stream = OperatingSystem.IsLinux() ? OpenOnLinux(path, maxBytes) : OpenElsewhere(path);
        return ReadAtMost(stream, maxBytes);
    }

    private static FileStream OpenElsewhere(string path)
    {
        if (Directory.Exists(path)) throw new IOException("is a folder, not a file");
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
    }

    private static byte[] ReadAtMost(Stream stream, long maxBytes)
    {
        // A regular file tells its length: one array of that size, no copies of a growing buffer.
        long length = stream.CanSeek ? stream.Length : -1;
        if (length is >= 0 && length <= maxBytes)
        {
            var bytes = new byte[length];
            int read = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
            if (read == length && stream.ReadByte() < 0) return bytes;
            // Changed while being read: read again the general way.
            stream.Position = 0;
        }
        var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + n > maxBytes) throw new IOException(TooLarge(maxBytes));
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    private static string TooLarge(long maxBytes) => $"is larger than {maxBytes / (1024 * 1024)} MiB";

    // Linux values of open(2) and statx(2); the statx layout is the same on every architecture.
    private const int ReadOnly = 0, NonBlocking = 0x800, CloseOnExec = 0x80000;
    private const int EmptyPath = 0x1000;
    private const uint WantType = 0x1, WantSize = 0x200;
    private const int ModeOffset = 28, SizeOffset = 40, StatxBytes = 256;
    private const int TypeMask = 0xF000, RegularFile = 0x8000;
    private const int NoPermission = 1, AccessDenied = 13;

    private static FileStream OpenOnLinux(string path, long maxBytes)
    {
        int fd = open(path, ReadOnly | NonBlocking | CloseOnExec);
        if (fd < 0) throw LastError();
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            var status = new byte[StatxBytes];
            if (statx(fd, "", EmptyPath, WantType | WantSize, status) != 0) throw LastError();
            int mode = BitConverter.ToUInt16(status, ModeOffset);
            if ((mode & TypeMask) != RegularFile) throw new IOException("is not a regular file (" + Kind(mode) + ")");
            if (BitConverter.ToInt64(status, SizeOffset) > maxBytes) throw new IOException(TooLarge(maxBytes));
            return new FileStream(handle, FileAccess.Read, bufferSize: 1);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static string Kind(int mode) => (mode & TypeMask) switch
    {
        0x1000 => "a named pipe",
        0x2000 => "a character device",
        0x4000 => "a folder",
        0x6000 => "a block device",
        0xC000 => "a socket",
        _ => "of type " + (mode & TypeMask).ToString("x"),
    };

    private static Exception LastError()
    {
        int errno = Marshal.GetLastPInvokeError();
        string message = Marshal.GetPInvokeErrorMessage(errno);
        return errno is NoPermission or AccessDenied ? new UnauthorizedAccessException(message) : new IOException(message);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
}
