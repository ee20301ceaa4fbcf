namespace AdPlatform;

/// <summary>Kinds of native ad the network serves; the numbers are the codes it uses.</summary>
public enum NativeAdKind
{
    Banner = 0,
}
