using System.Runtime.CompilerServices;
using Engine;

namespace NFramework;

/// <summary>
/// The framework's own default resources (the tip template "Templates/SmallTipItem" and the font at
/// <see cref="Text.DefaultFontPath"/>), in content/NFramework beside the program. They are searched after
/// the game's resources folder, so a game's own files win; one drawn from here is reported once as a
/// warning that names the path.
/// </summary>
public static class FrameworkContent
{
    /// <summary>The folder of the framework's defaults.</summary>
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "content", "NFramework");

    // Before any of the framework's code runs, so a game never sees its resources without the defaults.
    // Only a folder is added: nothing the initialiser does can fail or depend on the order of start-up.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => Assets.AddFallbackFolder(Folder);
}
