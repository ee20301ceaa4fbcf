namespace AdPlatform;

/// <summary>Answers to <see cref="AdLoader.LoadExpressBanner"/>.</summary>
public interface IExpressLoadListener
{
    void OnError(int code, string message);

    /// <summary>The loaded ads, at least one.</summary>
    void OnExpressAdLoad(IReadOnlyList<ExpressAd> ads);
}
