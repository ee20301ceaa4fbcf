/// <summary>Content the game needs is missing or broken; the message names each file and fault.</summary>
public sealed class StartupCheckException : Exception
{
    public StartupCheckException(IReadOnlyList<string> problems)
        : base(problems.Count == 1 ? problems[0] : $"{problems.Count} problems with the game's content:\n" + string.Join("\n", problems)) =>
        Problems = problems;

    /// <summary>Each fault, one a line.</summary>
    public IReadOnlyList<string> Problems { get; }
}
