namespace AdPlatform;

/// <summary>The player's answer to an ad's dislike menu.</summary>
public interface IDislikeListener
{
    void OnSelected(int index, string reason);

    void OnCancelled();
}
