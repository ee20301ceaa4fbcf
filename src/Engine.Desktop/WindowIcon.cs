using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Gives the open window its icon from a picture file, read by .NET so that any path works.</summary>
internal static class WindowIcon
{
    /// <summary>The icon as 8-bit RGBA, as the window system takes it, or null (any thread).</summary>
    public static Raylib_cs.Image? Read(string file)
    {
        if (string.IsNullOrEmpty(file)) return null;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Window icon '{file}' could not be read: {e.Message}");
            return null;
        }
        bool png = bytes.Length > 8 && bytes[0] == 0x89 && bytes[1] == (byte)'P';
        var image = Raylib.LoadImageFromMemory(png ? ".png" : ".jpg", bytes);
        if (image.Width <= 0 || image.Height <= 0)
        {
            EngineLog.Warning($"Window icon '{file}' is not a picture that can be read.");
            return null;
        }
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        return image;
    }

    /// <summary>Sets an icon <see cref="Read"/> gave on the window if it opened, and frees it.</summary>
    public static void Set(bool windowOpen, Raylib_cs.Image? icon)
    {
        if (icon is not Raylib_cs.Image image) return;
        try { if (windowOpen) Raylib.SetWindowIcon(image); }
        finally { Raylib.UnloadImage(image); }
    }
}
