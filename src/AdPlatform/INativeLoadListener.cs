/*
 * Hands back a native load's outcome, either an error or ads.
 */
namespace AdPlatform;

/// <summary>Answers to <see cref="AdLoader.LoadNative"/>.</summary>
public interface INativeLoadListener
{
    void OnError(int code, string message);

    void OnNativeAdLoad(IReadOnlyList<NativeAd> ads);
}
