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

    /// <summary>
    /// Connections open at once (listener.maxConnections). When all are taken, a connection that has not
    /// yet sent whole headers (a new one or an idle kept-alive one) of the client holding the most is
    /// closed to make room; when none has, the newcomer is answered 503 and closed.
    /// </summary>
    public int MaxConnections { get; init; }

    /// <summary>Connections one client address may hold open; one more is answered 503 and closed (listener.maxConnectionsPerClient).</summary>
    public int MaxConnectionsPerClient { get; init; } = 32;

    /// <summary>
    /// Whether handlers may run at once (listener.concurrentHandlers). Off, the default: handlers are
    /// called one at a time, in the order their requests were read whole, so a handler needs no lock
    /// around what only handlers touch. On: each handler is called as soon as its request is read, beside
    /// any others, and must guard what it shares.
    /// </summary>
    public bool ConcurrentHandlers { get; init; }

    /// <summary>Largest request body; a longer one is answered 413 (listener.maxBodyBytes).</summary>
    public long MaxBodyBytes { get; init; }

    /// <summary>
    /// Time a handler has, from its call, to return and to close its response (listener.handlerSeconds);
    /// past it the request is answered 503 and, one at a time, the next handler is called.
    /// </summary>
    public TimeSpan HandlerTimeout { get; init; }
}
