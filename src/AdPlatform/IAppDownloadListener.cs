namespace AdPlatform;

/// <summary>Progress of the advertised app's download, started by a tap on a video's bar.</summary>
public interface IAppDownloadListener
{
    void OnDownloadActive(long totalBytes, long currentBytes, string fileName, string appName);

    void OnDownloadFinished(long totalBytes, string fileName, string appName);
}
