using Engine;
using TestSupport;

namespace Screens.Tests;

/// <summary>
/// The game from the real first scene with its own data folder. Launch again ends the run (its quit and
/// teardown save points write into the same folder) and starts a new one.
/// </summary>
public sealed class Shrine : HeadlessGame
{
    public Shrine() : base("screentest") { }

    public AudioRecorder Sound => AudioOutput.Recorder;

    /// <summary>Clicks of the button sound heard so far.</summary>
    public int Clicks => ClicksHeard();

    /// <summary>Starts the game from the first scene and runs its first frame.</summary>
    public Shrine Launch()
    {
        LaunchGame();
        return this;
    }

    /// <summary>Makes the resources folder a fresh one of this test's, with the packaged first scene.</summary>
    public void UseOwnResources(params (string Path, string Text)[] files) => UseOwnResources(["Scenes/Launch.scene.json"], files);
}
