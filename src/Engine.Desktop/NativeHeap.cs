using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Keeps large native buffers (decoded pictures, their smaller copies, font pages) from staying resident
/// after they are freed. The C library of Linux raises its threshold for mapping large blocks on its own
/// each time such a block is freed, after which large blocks come from the heap and are kept when freed:
/// a fixed threshold gives every large block back to the system at once.
/// </summary>
internal static partial class NativeHeap
{
    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD
    private const int LargeBlock = 128 * 1024;

    public static void ReturnLargeBlocks()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            mallopt(MmapThreshold, LargeBlock);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not the GNU C library: its own allocator decides.
        }
    }

    [LibraryImport("libc.so.6")]
    private static partial int mallopt(int param, int value);
}
