using TestSupport;

namespace Save.Tests;

/// <summary>A virtual display shared by the runs of one test class.</summary>
public sealed class Screen : IDisposable
{
    internal VirtualDisplay Display { get; } = VirtualDisplay.Start();

    public void Dispose() => Display.Dispose();
}
