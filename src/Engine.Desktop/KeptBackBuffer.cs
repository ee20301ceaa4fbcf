using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The window's back buffer used as the copy of the last picture: under X11's GLX with the copy-sub-buffer
/// extension (Mesa has it), parts of the back buffer are copied to the window without a swap, and the back
/// buffer, never swapped, keeps every pixel drawn into it. A frame then draws only what changed and copies
/// only that; no picture of the whole window travels. Elsewhere (Windows, Wayland, a driver without the
/// extension) there is none, and the picture is kept in a texture instead (<see cref="FrameCache"/>).
/// </summary>
internal sealed unsafe class KeptBackBuffer
{
    private readonly IntPtr display, drawable;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int, int, int, int, void> copySubBuffer;

    private KeptBackBuffer(IntPtr display, IntPtr drawable, IntPtr copy)
    {
        this.display = display;
        this.drawable = drawable;
        copySubBuffer = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int, int, int, int, void>)copy;
    }

    /// <summary>For the window's current OpenGL context, or null where the extension is missing.</summary>
    public static KeptBackBuffer TryCreate()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            IntPtr display = glXGetCurrentDisplay(), drawable = glXGetCurrentDrawable();
            if (display == IntPtr.Zero || drawable == IntPtr.Zero) return null;
            string extensions = Marshal.PtrToStringAnsi(glXQueryExtensionsString(display, XDefaultScreen(display))) ?? "";
            if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) return null;
            IntPtr copy;
            fixed (byte* name = "glXCopySubBufferMESA"u8) copy = glXGetProcAddress(name);
            return copy == IntPtr.Zero ? null : new KeptBackBuffer(display, drawable, copy);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // An OpenGL that is not GLX's (EGL under Wayland).
            return null;
        }
    }

    /// <summary>
    /// The back buffer's size as the window system has it now. After a resize it may lag behind the size
    /// the window library reports, and the buffer itself behind both until it is drawn into again.
    /// </summary>
    public (int Width, int Height) Size
    {
        get
        {
            glXQueryDrawable(display, drawable, GlxWidth, out uint w);
            glXQueryDrawable(display, drawable, GlxHeight, out uint h);
            return ((int)w, (int)h);
        }
    }

    /// <summary>Copies a rectangle of the back buffer (pixels, origin top left) to the window.</summary>
    public void Show(in PixelRect r, (int Width, int Height) size)
    {
        var within = PixelRect.Intersect(r, new PixelRect(0, 0, size.Width, size.Height));
        if (within.IsEmpty) return;
        // What the window library has gathered must reach the back buffer first.
        Rlgl.DrawRenderBatchActive();
        copySubBuffer(display, drawable, within.X, size.Height - within.YMax, within.Width, within.Height);
    }

    private const int GlxWidth = 0x801D, GlxHeight = 0x801E;

    [DllImport("libGL.so.1")]
    private static extern void glXQueryDrawable(IntPtr display, IntPtr drawable, int attribute, out uint value);

    [DllImport("libGL.so.1")]
    private static extern IntPtr glXGetCurrentDisplay();

    [DllImport("libGL.so.1")]
    private static extern IntPtr glXGetCurrentDrawable();

    [DllImport("libGL.so.1")]
    private static extern IntPtr glXQueryExtensionsString(IntPtr display, int screen);

    [DllImport("libGL.so.1")]
    private static extern IntPtr glXGetProcAddress(byte* name);

    [DllImport("libX11.so.6")]
    private static extern int XDefaultScreen(IntPtr display);
}
