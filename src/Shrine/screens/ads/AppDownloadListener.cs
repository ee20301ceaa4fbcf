/*
 * Turns an ad's download callbacks into log lines and changes no game state; RewardVideoAdListener
 * attaches one to each loaded video, and ExpressAdListener one to a feed ad.
 */
using AdPlatform;
using Engine;

/// <summary>Download progress of an advertised app; logged only.</summary>
public class AppDownloadListener : IAppDownloadListener
{
    public ADManager adMgr;

    public AppDownloadListener(ADManager adMgr) => this.adMgr = adMgr;

    public void OnDownloadActive(long totalBytes, long currentBytes, string fileName, string appName) =>
        EngineLog.Info("下载中，点击暂停: " + appName + " " + currentBytes + "/" + totalBytes);

    public void OnDownloadFinished(long totalBytes, string fileName, string appName) =>
        EngineLog.Info("下载完成: " + appName + " " + fileName);
}
