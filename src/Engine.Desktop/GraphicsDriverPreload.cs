using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Loads Mesa's OpenGL driver on a worker while the program reads its first scene, so that opening the
/// window finds it in memory. The driver (one file for all of Mesa's drivers, with the shader compiler it
/// links) is the largest part of the window's start that needs no window: about 20 ms of loading. The
/// loader takes one library at a time, so a window opened meanwhile waits for the load instead of
/// repeating it. Where another vendor's OpenGL is chosen, nothing of Mesa is loaded. On Windows the system's
/// OpenGL driver is loaded the same way (<see cref="WglDriverPreload"/>).
/// </summary>
internal static class GraphicsDriverPreload
{
    private const string MesaVendor = "libGLX_mesa.so.0";
    // Mesa tries every driver under this name when the display's own cannot be used, so it is always there.
    private const string SoftwareDriver = "swrast_dri.so";
    // Present while the kernel runs that vendor's own driver, whose OpenGL is then used instead of Mesa's.
    private const string OtherVendorDriver = "/proc/driver/nvidia/version";

    public static void Start()
    {
        if (OperatingSystem.IsWindows())
        {
            Task.Run(WglDriverPreload.Load);
            return;
        }
        if (!OperatingSystem.IsLinux()) return;
        string vendor = Environment.GetEnvironmentVariable("__GLX_VENDOR_LIBRARY_NAME");
        if ((vendor != null && vendor != "mesa") || File.Exists(OtherVendorDriver)) return;
        Task.Run(Load);
    }

    /// <summary>Loads Mesa and its driver now; the driver's path, or null when Mesa or the driver is not there.</summary>
    public static string Load()
    {
        try
        {
            if (!NativeLibrary.TryLoad(MesaVendor, out _)) return null;
            foreach (string folder in DriverFolders())
            {
                string driver = Path.Combine(folder, SoftwareDriver);
                if (File.Exists(driver) && NativeLibrary.TryLoad(driver, out _)) return driver;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a head start: the window loads what it needs either way.
        }
        return null;
    }

    // Where Mesa looks: the folders the environment names, else "dri" beside its own library.
    private static IEnumerable<string> DriverFolders()
    {
        string named = Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH");
        if (!string.IsNullOrEmpty(named)) return named.Split(':', StringSplitOptions.RemoveEmptyEntries);
        string mesa = LibrarySymbols.LoadedPath(MesaVendor);
        return mesa == null ? [] : [Path.Combine(Path.GetDirectoryName(mesa), "dri")];
    }
}
