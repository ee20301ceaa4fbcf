using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Gives the open window its icon from a picture file, read by .NET so that any path works.</summary>
internal static class WindowIcon
{
    public static void Set(string file)
    {
        if (string.IsNullOrEmpty(file)) return;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Window icon '{file}' could not be read: {e.Message}");
            return;
        }
        bool png = bytes.Length > 8 && bytes[0] == 0x89 && bytes[1] == (byte)'P';
        var image = Raylib.LoadImageFromMemory(png ? ".png" : ".jpg", bytes);
        if (image.Width <= 0 || image.Height <= 0)
        {
            EngineLog.Warning($"Window icon '{file}' is not a picture that can be read.");
            return;
        }
        try
        {
            // The window system takes icons as 8-bit RGBA.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            Raylib.SetWindowIcon(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
