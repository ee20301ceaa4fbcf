using System.Diagnostics;
using System.Text.RegularExpressions;
using TestSupport;

namespace Gallery.Tests;

/// <summary>
/// Records this process's own playback stream on the sound server, and nothing else: whatever other
/// programs play, on whichever sink, is not in the recording.
/// </summary>
internal sealed partial class OwnStreamRecording : IDisposable
{
    private readonly Process recorder;

    private OwnStreamRecording(Process recorder, string file)
    {
        this.recorder = recorder;
        File = file;
    }

    /// <summary>The WAV file being written.</summary>
    public string File { get; }

    /// <summary>
    /// Starts recording the newest playback stream this process has open (the sound device must be open
    /// already); null when the server lists none of ours.
    /// </summary>
    public static OwnStreamRecording Start(string parec, string wavFile)
    {
        int? stream = NewestStreamOf(Environment.ProcessId);
        if (stream == null) return null;
        var psi = new ProcessStartInfo(parec) { RedirectStandardError = true };
        foreach (var a in new[] { "--monitor-stream=" + stream, "--file-format=wav", wavFile }) psi.ArgumentList.Add(a);
        return new OwnStreamRecording(Process.Start(psi)!, wavFile);
    }

    public void Dispose()
    {
        if (!recorder.HasExited) recorder.Kill();
        recorder.WaitForExit();
        recorder.Dispose();
        System.IO.File.Delete(File);
    }

    /// <summary>The highest-numbered sink input whose client names <paramref name="pid"/> as its process.</summary>
    private static int? NewestStreamOf(int pid)
    {
        var (code, listing) = ProcessRun.Run("pactl", new[] { "list", "sink-inputs" }, AppContext.BaseDirectory, TimeSpan.FromSeconds(10), "pactl list sink-inputs");
        if (code != 0) return null;
        int? newest = null;
        foreach (var block in listing.Split("Sink Input #").Skip(1))
        {
            var index = LeadingNumber().Match(block);
            if (index.Success && block.Contains($"application.process.id = \"{pid}\""))
                newest = Math.Max(newest ?? -1, int.Parse(index.Value));
        }
        return newest;
    }

    [GeneratedRegex(@"^\d+")]
    private static partial Regex LeadingNumber();
}
