using Engine;
using NFramework;

namespace Data.Tests;

/// <summary>Reads the floating tips on screen.</summary>
public static class Tips
{
    /// <summary>The text of the newest tip, or null when none is showing.</summary>
    public static string Last(Game game) => Stage.FindAllActive<SmallTipItem>().LastOrDefault()?.showText.Content;
}
