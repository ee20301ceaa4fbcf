using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// How the C library of Linux keeps freed native memory. Large buffers (decoded pictures, their smaller
/// copies, font pages) must not stay resident after they are freed: the library raises its threshold for
/// mapping large blocks on its own each time such a block is freed, after which large blocks come from the
/// heap and are kept when freed, so a fixed threshold gives every large block back to the system at once.
/// Small blocks that the software renderer frees and takes again every frame are better kept.
/// </summary>
internal static partial class NativeHeap
{
    private const int TrimThreshold = -1; // M_TRIM_THRESHOLD
    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD
    private const int LargeBlock = 128 * 1024;
    // Free memory the library keeps at the top of its heap once its thresholds are fixed.
    private const int DefaultTop = 128 * 1024;
    private static long keptTop = DefaultTop;

    public static void ReturnLargeBlocks() => Set(MmapThreshold, LargeBlock);

    /// <summary>
    /// Keeps up to <paramref name="bytes"/> (at least the library's default) of freed memory at the top of
    /// the heap. The software renderer allocates a frame's triangles in small blocks and frees them once the
    /// frame is drawn; given back to the system every frame, they cost the next one a page fault per page
    /// and every rendering thread a flush of its address translations. Main thread only.
    /// </summary>
    public static void KeepFreedTop(long bytes)
    {
        bytes = Math.Clamp(bytes, DefaultTop, int.MaxValue);
        if (bytes == keptTop) return;
        keptTop = bytes;
        Set(TrimThreshold, (int)bytes);
    }

    private static void Set(int param, int value)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            mallopt(param, value);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not the GNU C library: its own allocator decides.
        }
    }

    [LibraryImport("libc.so.6")]
    private static partial int mallopt(int param, int value);
}
