using Engine;

namespace AdPlatform;

/// <summary>
/// Entry of the simulated advertising SDK: initialisation, the ad loader, permissions and the simulated
/// network's behaviour. Call it on the main thread of a running host.
/// </summary>
public static class AdSdk
{
    private static AdSimulation simulation = new();

    /// <summary>How the simulated network behaves; read by each request when it is made.</summary>
    public static AdSimulation Simulation
    {
        get => simulation;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (!double.IsFinite(value.LoadSeconds) || value.LoadSeconds < 0) throw new ArgumentException("LoadSeconds must be a non-negative number.", nameof(value));
            if (!double.IsFinite(value.VideoSeconds) || value.VideoSeconds < 0) throw new ArgumentException("VideoSeconds must be a non-negative number.", nameof(value));
            if (value.BannerCreatives == null || value.BannerCreatives.Count == 0) throw new ArgumentException("A banner needs at least one creative.", nameof(value));
            if (string.IsNullOrEmpty(value.BannerLanding)) throw new ArgumentException("A banner needs a landing page.", nameof(value));
            simulation = value;
        }
    }

    /// <summary>Initialisation has been asked for in the running host.</summary>
    public static bool IsInitialised => AdRuntime.Existing?.Initialised == true;

    /// <summary>The permissions the SDK needs have been granted in the running host.</summary>
    public static bool PermissionsGranted => AdRuntime.Existing?.PermissionsGranted == true;

    /// <summary>Initialises the SDK; <paramref name="completed"/> gets (success, message) on the main thread.</summary>
    public static void Init(Action<bool, string> completed)
    {
        var rt = AdRuntime.Ensure();
        bool again = rt.Initialised;
        rt.Initialised = true;
        if (completed != null)
            Delivery.Post(true, () => completed(true, again ? "already initialised" : "initialised"));
    }

    /// <summary>A loader of ads; loads answer with an error until <see cref="Init"/> was called.</summary>
    public static AdLoader CreateLoader() => new();

    /// <summary>
    /// Asks the player for what the SDK needs (on the desktop: nothing the system guards, so it is
    /// granted at once) and notes the grant; asking again changes nothing.
    /// </summary>
    public static void RequestPermissionIfNecessary()
    {
        var rt = AdRuntime.Ensure();
        if (rt.PermissionsGranted) return;
        rt.PermissionsGranted = true;
        EngineLog.Info("[AdPlatform] permissions granted");
    }
}
