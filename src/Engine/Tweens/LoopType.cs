namespace Engine;

/// <summary>How a looping tween starts each new round.</summary>
public enum LoopType
{
    /// <summary>Every round runs from the start value to the end value.</summary>
    Restart,

    /// <summary>Rounds go to the end value and back in turn.</summary>
    Yoyo,
}
