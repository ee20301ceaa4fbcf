using Engine;

namespace NFramework.Demos
{
    /// <summary>
    /// Logging at work: lines of each kind written through <see cref="NLog"/>, which drops those below its
    /// threshold, and the tail of the file that <see cref="LogerWriter"/> keeps, read back twice a second.
    /// </summary>
    public sealed class LogDemo : DemoScene
    {
        private const string WriterFolder = "DemoLogs";
        private const int TailLines = 10;
        private const int LineWidth = 64;
        private static readonly LogLevel[] Thresholds = { LogLevel.Max, LogLevel.Warning, LogLevel.Error, LogLevel.None };
        private LogLevel levelBefore;
        private int written;
        private double nextRead;
        private Text threshold, tail, fileName;

        protected override string Title => "Logging";

        protected override void Build(DemoPage page)
        {
            levelBefore = NLog.Level;
            threshold = page.AddText("Text_Threshold", "");
            page.AddButton("Btn_Write", "Write an info, a warning and an error", Write);
            page.AddButton("Btn_Threshold", "Next threshold", NextThreshold);
            fileName = page.AddText("Text_File", "", 30);
            tail = page.AddText("Text_Tail", "", 28, rows: TailLines);
            LogerWriter.Init(WriterFolder);
            Write();
        }

        private void Write()
        {
            written++;
            NLog.LogInfo($"demo info line {written}");
            NLog.Warning($"demo warning line {written}");
            NLog.Error($"demo error line {written}");
        }

        private void NextThreshold()
        {
            int at = Array.IndexOf(Thresholds, NLog.Level);
            NLog.Level = Thresholds[(at + 1) % Thresholds.Length];
        }

        protected override void Refresh()
        {
            threshold.Content = $"NLog threshold: {NLog.Level} (lines below it are dropped)";
            if (Clock.RealTimeSinceStartup < nextRead) return;
            nextRead = Clock.RealTimeSinceStartup + 0.5;
            var file = NewestLogFile();
            fileName.Content = file == null ? "The writer has not written a file yet" : "Log file: " + Path.GetRelativePath(AppInfo.PersistentDataPath, file);
            if (file != null) tail.Content = string.Join("\n", Tail(file));
        }

        /// <summary>The writer's newest file under the data folder (the program may have started the writer elsewhere in it).</summary>
        private static string NewestLogFile()
        {
            var root = AppInfo.PersistentDataPath;
            if (!Directory.Exists(root)) return null;
            return Directory.EnumerateFiles(root, "*.txt", SearchOption.AllDirectories)
                .Where(f => Path.GetFileName(Path.GetDirectoryName(f)) == "Log")
                .OrderByDescending(File.GetLastWriteTimeUtc)
                .FirstOrDefault();
        }

        private static IEnumerable<string> Tail(string file)
        {
            try
            {
                // The writer's thread has the file open for appending.
                using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                stream.Seek(Math.Max(0, stream.Length - 4096), SeekOrigin.Begin);
                using var reader = new StreamReader(stream);
                // Entries without their stack frames.
                var lines = reader.ReadToEnd().Split('\n').Select(l => l.TrimEnd('\r'))
                    .Where(l => l.Length > 0 && !l.TrimStart().StartsWith("at ", StringComparison.Ordinal)).ToArray();
                // Long lines (stack frames) are cut, so that the tail keeps to its box.
                return lines.Skip(Math.Max(0, lines.Length - TailLines)).Select(l => l.Length > LineWidth ? l[..(LineWidth - 1)] + "…" : l);
            }
            catch (IOException e)
            {
                return new[] { "The file could not be read: " + e.Message };
            }
        }

        protected override void OnDestroyed() => NLog.Level = levelBefore;
    }
}
