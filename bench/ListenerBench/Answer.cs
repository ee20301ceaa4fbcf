namespace ListenerBench;

/// <summary>What both servers answer, and where.</summary>
internal static class Answer
{
    public const string Key = "hello";

    public const string Text = "财神到！恭喜发财";

    /// <summary>Written on its console by a server once it answers.</summary>
    public const string Ready = "ready";

    /// <summary>Written by the game's server, with its resident kilobytes, before its listener starts.</summary>
    public const string WithoutListener = "resident-without-listener";

    /// <summary>A line on a server's standard input that asks for its bytes allocated so far.</summary>
    public const string AskAllocated = "allocated?";

    /// <summary>The answer to <see cref="AskAllocated"/>, followed by the count.</summary>
    public const string Allocated = "allocated";

    /// <summary>The POST body: 1 024 bytes of UTF-8 text, 768 of them Chinese.</summary>
    public static readonly string PostBody = string.Concat(Enumerable.Repeat("恭喜发财", 64)) + new string('x', 256);

    /// <summary>Answers <see cref="AskAllocated"/> lines on standard input, on a thread of its own.</summary>
    public static void ReportAllocationsOnRequest()
    {
        var thread = new Thread(() =>
        {
            string line;
            while ((line = Console.ReadLine()) != null)
                if (line == AskAllocated) Console.WriteLine($"{Allocated} {GC.GetTotalAllocatedBytes(precise: true)}");
        }) { IsBackground = true };
        thread.Start();
    }
}
