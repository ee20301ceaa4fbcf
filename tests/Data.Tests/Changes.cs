/*
 * Registers a delegate on construction and removes it on Dispose, so a using scope bounds what is
 * counted.
 */
using NFramework;

namespace Data.Tests;

/// <summary>Counts deliveries of the player-change event while it lives.</summary>
public sealed class Changes : IDisposable
{
    /// <summary>
    /// Kept so that Dispose removes the same delegate the constructor added.
    /// </summary>
    private readonly Action<PlayerData> handler;

    public Changes()
    {
        handler = record => { Count++; Last = record; };
        EventDispatcher.AddEventListener(EventKey.OnPlayerChange, handler);
    }

    public int Count { get; private set; }

    public PlayerData Last { get; private set; }

    public void Dispose() => EventDispatcher.RemoveEventListener(EventKey.OnPlayerChange, handler);
}
