namespace AdPlatform;

/// <summary>Screen orientation a slot asks for; the numbers are the codes the network uses.</summary>
public enum AdOrientation
{
    Horizontal = 1,
    Vertical = 2,
}
