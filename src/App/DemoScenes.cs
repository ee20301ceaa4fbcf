using System.Reflection;

namespace App;

/// <summary>
/// The framework's demonstration scenes, which builds for developers carry beside the game and the
/// published game does not. Their components live in an assembly the program never names in code, so it
/// is loaded before a scene other than the game's is read, for the engine to find its components.
/// </summary>
internal static class DemoScenes
{
    private const string AssemblyName = "NFramework.Demos";

    /// <summary>What a program without the demonstrations tells whoever asks for one.</summary>
    public const string NotShipped = "The framework's demonstration scenes are not shipped with the published game; open them from a developer build: dotnet run --project src/App -- --scene OverLook";

    /// <summary>Loads the demonstrations' assembly when this build has it; true if it is there.</summary>
    public static bool LoadIfPresent()
    {
        try
        {
            Assembly.Load(new AssemblyName(AssemblyName));
            return true;
        }
        catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
        {
            return false;
        }
    }
}
