/*
 * Checks that the driver path GraphicsDriverPreload.Load returns is mapped into this process, on
 * Linux machines where Mesa's GLX library loads.
 */
using System.Runtime.InteropServices;
using Engine.Desktop;

namespace Gallery.Tests;

public class GraphicsDriverPreloadTests
{
    [MesaFact]
    public void Mesas_driver_is_found_beside_its_own_library_and_stays_loaded()
    {
        string driver = GraphicsDriverPreload.Load();

        Assert.NotNull(driver);
        Assert.EndsWith("/dri/swrast_dri.so", driver);
        // Each mapping's line ends with its file's path, so a match shows the driver still loaded
        // after Load returned.
        Assert.Contains(File.ReadLines("/proc/self/maps"), line => line.EndsWith(driver, StringComparison.Ordinal));
    }
}

internal sealed class MesaFactAttribute : FactAttribute
{
    /// <summary>
    /// A null Skip lets the test run; off Linux, &amp;&amp; stops before the library is tried.
    /// </summary>
    public MesaFactAttribute() => Skip = OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libGLX_mesa.so.0", out _)
        ? null
        : "Mesa's OpenGL is not installed (Debian packages libgl1 and libgl1-mesa-dri; .ci/run installs them)";
}
