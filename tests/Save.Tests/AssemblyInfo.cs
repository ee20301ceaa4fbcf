// Each test runs the real program on displays and data folders of its own, so the test classes run side by side.
[assembly: CollectionBehavior(MaxParallelThreads = 6)]

// The runs need an X display (Xvfb), and the faults are made with Unix file modes, pipes and links.
[assembly: System.Runtime.Versioning.SupportedOSPlatform("linux")]
