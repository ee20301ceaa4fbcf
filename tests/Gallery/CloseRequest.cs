/*
 * Opens its own connection to the X server, looks for the titled window among the root window's
 * children, sends it a WM_DELETE_WINDOW client message and closes the connection again. The result
 * only says whether the message was sent, not whether the window closed; GalleryScript therefore
 * goes on counting frames afterwards and quits by itself after a timeout.
 */
using System.Runtime.InteropServices;

namespace Gallery;

/// <summary>
/// Asks the X window system to close a top-level window by its title, the way a window manager does when
/// the player clicks the close box (a WM_DELETE_WINDOW message), so a test can close the window for real.
/// </summary>
internal static class CloseRequest
{
    private const int ClientMessage = 33;

    public static bool Send(string title)
    {
        IntPtr display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) return false;
        try
        {
            IntPtr window = Find(display, XDefaultRootWindow(display), title);
            if (window == IntPtr.Zero) return false;
            var ev = new ClientMessageEvent
            {
                Type = ClientMessage,
                Display = display,
                Window = window,
                MessageType = XInternAtom(display, "WM_PROTOCOLS", false),
                Format = 32,
                Data0 = XInternAtom(display, "WM_DELETE_WINDOW", false),
            };
            // With an empty event mask and no propagation, the server delivers the event to the
            // client that created the window.
            if (XSendEvent(display, window, false, IntPtr.Zero, ref ev) == 0) return false;
            // XSendEvent only queues the request in this connection's output buffer; the flush
            // hands it to the server.
            XFlush(display);
            return true;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>
    /// Returns the first direct child whose name equals the title exactly, or zero. It does not
    /// descend, so a window that a window manager has put inside a frame is not found.
    /// </summary>
    private static IntPtr Find(IntPtr display, IntPtr parent, string title)
    {
        if (XQueryTree(display, parent, out _, out _, out IntPtr children, out uint count) == 0) return IntPtr.Zero;
        try
        {
            for (int i = 0; i < count; i++)
            {
                // Window ids are C longs, pointer-sized on 64-bit Linux, so the third id lies at
                // byte 16.
                IntPtr child = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (XFetchName(display, child, out IntPtr name) != 0 && name != IntPtr.Zero)
                {
                    // Copied into a managed string first, because XFree releases the native one.
                    string found = Marshal.PtrToStringUTF8(name);
                    XFree(name);
                    if (found == title) return child;
                }
            }
        }
        finally
        {
            if (children != IntPtr.Zero) XFree(children);
        }
        return IntPtr.Zero;
    }

    // XEvent is a union of 24 longs; the client message is its first 96 bytes.
    [StructLayout(LayoutKind.Sequential, Size = 192)]
    private struct ClientMessageEvent
    {
        public int Type;
        /// <summary>
        /// Sequential layout pads after Type, so this falls at byte 8 on 64-bit, as in Xlib's own
        /// struct.
        /// </summary>
        public UIntPtr Serial;
        public int SendEvent;
        public IntPtr Display;
        public IntPtr Window;
        public IntPtr MessageType;
        public int Format;
        /// <summary>
        /// Carries the protocol atom; Data1 is the timestamp, where the zero left there means
        /// CurrentTime.
        /// </summary>
        public IntPtr Data0;
        public IntPtr Data1;
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] private static extern int XSendEvent(IntPtr display, IntPtr window, bool propagate, IntPtr mask, ref ClientMessageEvent ev);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XFree(IntPtr data);
    [DllImport("libX11.so.6")] private static extern int XFetchName(IntPtr display, IntPtr window, out IntPtr name);
    [DllImport("libX11.so.6")]
    private static extern int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
}
