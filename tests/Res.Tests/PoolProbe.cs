using Engine;
using NFramework;

namespace Res.Tests;

/// <summary>A pooled entity's component that remembers the pool's messages.</summary>
public sealed class PoolProbe : Component, IOPPBase
{
    /// <summary>Copies made since the counter was last reset.</summary>
    public static int Created;

    public List<string> Heard { get; } = new();

    /// <summary>Whether the entity was still active when it heard "OnDespawn".</summary>
    public bool ActiveAtDespawn { get; private set; }

    protected override void OnCreate() => Created++;

    public void OnSpawn() => Heard.Add("OnSpawn");

    public void OnDespawn()
    {
        Heard.Add("OnDespawn");
        ActiveAtDespawn = Entity.ActiveSelf;
    }
}
