namespace NFramework.Demos
{
    /// <summary>The demonstration scenes, in the order the menu lists them.</summary>
    public static class DemoCatalog
    {
        /// <summary>The scene that runs the scene manager's start-up chain, which opens the menu.</summary>
        public const string LaunchScene = "DemoLaunch";

        /// <summary>Scene name and what the menu's button says, one per facility.</summary>
        public static readonly IReadOnlyList<(string Scene, string Label)> Scenes = new[]
        {
            ("DemoPulse", "Frame-loop hub: callbacks and fibers"),
            ("DemoTimers", "Timers: MTask, XTask, NTask"),
            ("DemoLog", "Logging: threshold and log file"),
            ("DemoEvents", "Events from a worker thread"),
            ("DemoPools", "Object pools"),
            ("DemoResources", "Resources: load and unload"),
            ("DemoWeb", "Web tasks: a download"),
            ("DemoWorld", "World: mesh, flash, animation"),
            ("DemoTestPanel", "Test panel with a UIItem"),
        };
    }
}
