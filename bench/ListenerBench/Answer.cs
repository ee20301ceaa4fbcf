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
}
