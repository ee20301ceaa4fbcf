namespace Engine;

/// <summary>
/// The audio output of the running host. A backend installs its own; a host without one (the headless
/// host) gets an <see cref="AudioRecorder"/>, fresh for every host.
/// </summary>
public static class AudioOutput
{
    private static Host owner;
    private static IAudioOutput output;

    public static IAudioOutput Current
    {
        get
        {
            var host = Host.Current;
            if (host != owner || output == null)
            {
                owner = host;
                output = new AudioRecorder();
            }
            return output;
        }
    }

    /// <summary>The recorder of the running host, or null when a real device plays.</summary>
    public static AudioRecorder Recorder => Current as AudioRecorder;

    /// <summary>Makes <paramref name="value"/> the output of <paramref name="host"/>.</summary>
    public static void Install(Host host, IAudioOutput value)
    {
        ArgumentNullException.ThrowIfNull(value);
        owner = host;
        output = value;
    }
}
