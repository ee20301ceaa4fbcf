namespace AdPlatform;

/// <summary>The simulated download of the advertised app: under way at once, half done after 0.5 s, finished after 1 s.</summary>
internal static class AdvertisedDownload
{
    private const long Bytes = 24_117_248;
    private const string File = "fuyun-tea.apk";
    private const string App = "福运茶庄";

    public static void Start(IAppDownloadListener listener, bool main)
    {
        var rt = AdRuntime.Ensure();
        Delivery.Post(main, () => listener.OnDownloadActive(Bytes, 0, File, App));
        rt.After(0.5, () => Delivery.Post(main, () => listener.OnDownloadActive(Bytes, Bytes / 2, File, App)));
        rt.After(1.0, () => Delivery.Post(main, () => listener.OnDownloadFinished(Bytes, File, App)));
    }
}
