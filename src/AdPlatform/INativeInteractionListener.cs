namespace AdPlatform;

/// <summary>What happens to a native ad on screen.</summary>
public interface INativeInteractionListener
{
    void OnClicked();

    void OnShown();
}
