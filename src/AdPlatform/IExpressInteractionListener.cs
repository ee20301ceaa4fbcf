namespace AdPlatform;

/// <summary>What happens to an express ad on screen.</summary>
public interface IExpressInteractionListener
{
    void OnClicked();

    void OnShown();

    /// <summary>The view could not be built (for instance, no activity).</summary>
    void OnRenderFailed(int code, string message);

    /// <summary>The view is on screen with this size in canvas units.</summary>
    void OnRendered(float width, float height);

    /// <summary>The player closed the ad through its dislike choice.</summary>
    void OnClosed();

    /// <summary>The view left the screen because the ad was destroyed.</summary>
    void OnRemoved();
}
