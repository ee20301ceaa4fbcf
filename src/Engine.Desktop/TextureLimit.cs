using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>The driver's largest texture side, asked of the OpenGL context the window made current.</summary>
internal static class TextureLimit
{
    private const int MaxTextureSize = 0x0D33; // GL_MAX_TEXTURE_SIZE

    /// <summary>The figure, or 0 when the OpenGL library or its answer is not there.</summary>
    public static unsafe int Query()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var gl) || !NativeLibrary.TryGetExport(gl, "glGetIntegerv", out var address)) return 0;
        int value = 0;
        ((delegate* unmanaged<int, int*, void>)address)(MaxTextureSize, &value);
        return value;
    }
}
