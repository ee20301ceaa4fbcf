namespace NFramework;

/// <summary>
/// What the embedded HTTP listener serves on and how much it lets one client take: the "listener" object
/// of the deployment settings, <see cref="DeploySettings.Listener"/>. A test or a tool may change a copy
/// with <c>with { … }</c> and give it to <see cref="WebServerManager.Settings"/>.
/// </summary>
public sealed record ListenerSettings
{
    /// <summary>The address value that means "the device's own first IPv4 address".</summary>
    public const string DeviceAddress = "device";

    /// <summary>
    /// The IP address to listen on (listener.address): <see cref="DeviceAddress"/> for the device's first
    /// IPv4 address, or a literal such as "127.0.0.1" (this machine only) or "0.0.0.0" (every interface).
    /// </summary>
    public string Address { get; init; }

    /// <summary>Whether a request must carry the token (listener.requireToken).</summary>
    public bool RequireToken { get; init; }

    /// <summary>
    /// The token a request must send as "Authorization: Bearer {token}" (listener.token). When empty, a
    /// fresh random token is made each time the listener starts; read it from
    /// <see cref="WebServerManager.Token"/>.
    /// </summary>
    public string Token { get; init; }

    /// <summary>Time for a request line and its headers to arrive (listener.headersSeconds).</summary>
    public TimeSpan HeadersTimeout { get; init; }

    /// <summary>Time for a whole request body to arrive (listener.bodySeconds).</summary>
    public TimeSpan BodyTimeout { get; init; }

    /// <summary>Slowest rate a body may arrive at, after a grace of five seconds (listener.minBodyBytesPerSecond).</summary>
    public double MinBodyBytesPerSecond { get; init; }

    /// <summary>Time an idle kept-alive connection stays open (listener.keepAliveSeconds).</summary>
    public TimeSpan KeepAliveTimeout { get; init; }

    /// <summary>Connections served at once; one more is answered 503 and closed (listener.maxConnections).</summary>
    public int MaxConnections { get; init; }

    /// <summary>Largest request body; a longer one is answered 413 (listener.maxBodyBytes).</summary>
    public long MaxBodyBytes { get; init; }

    /// <summary>Time a handler has to close its response before the listener answers 503 (listener.handlerSeconds).</summary>
    public TimeSpan HandlerTimeout { get; init; }
}
