using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using NFramework;

namespace PoolBench;

/// <summary>
/// Hand-outs and returns through the pool registry, against making and destroying copies of the same
/// template and against the engine's own steps of a hand-out and a return, with a number of other idle
/// copies already waiting in the pool. Each invocation does a batch of cycles and then runs one frame, in
/// which the destroyed copies are torn down, so the figures are per cycle with the frame's share included
/// in every case.
/// </summary>
[MemoryDiagnoser]
public class ReuseBench
{
    private const int Batch = 100;

    private HeadlessHost host;
    private string folder;
    private Template template;
    private ObjectPool pool;
    private Entity stray;
    private Entity strayHolder;

    [Params(10, 1_000, 10_000)]
    public int Idle;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "poolbench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "Templates"));
        // A shot: a root with two children and a component that hears the pool's messages.
        File.WriteAllText(Path.Combine(folder, "Templates", "Shot.tpl.json"), """
            {"name":"Shot","components":[{"type":"PoolBench.Listener"}],
             "children":[{"name":"Trail"},{"name":"Spark"}]}
            """);
        Assets.Root = folder;
        host = new HeadlessHost();
        template = Assets.Load<Template>("Templates/Shot");
        var first = ObjectPoolsManager.Instance.Spawn(template, Vector3.Zero, Quaternion.Identity);
        pool = ObjectPoolsManager.Instance.objectsDictionary[first];
        ObjectPoolsManager.Instance.Despawn(first);
        pool.Preload(Idle - 1);
        // A copy outside the pool, idle under an entity of its own, for the engine's share of a cycle.
        strayHolder = new Entity("Holder");
        stray = Stage.Instantiate(template);
        stray.SetActive(false);
        stray.SetParent(strayHolder, keepWorld: false);
        host.Step(1.0 / 60);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Directory.Delete(folder, true);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Batch)]
    public Entity CreateAndDestroy()
    {
        Entity go = null;
        for (int i = 0; i < Batch; i++)
        {
            go = Stage.Instantiate(template);
            go.Transform.WorldPosition = Vector3.One;
            go.SendMessage("OnSpawn");
            go.Destroy();
        }
        host.Step(1.0 / 60);
        return go;
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public Entity SpawnAndDespawn()
    {
        Entity go = null;
        for (int i = 0; i < Batch; i++)
        {
            go = ObjectPoolsManager.Instance.Spawn(template, Vector3.One, Quaternion.Identity);
            ObjectPoolsManager.Instance.Despawn(go);
        }
        host.Step(1.0 / 60);
        if (pool.TotalEntityCount != Idle) throw new InvalidOperationException("The pool lost or gained a copy.");
        return go;
    }

    /// <summary>
    /// Only the engine's part of a hand-out and return, on a copy outside the pool: posed, out from under
    /// its holder, switched on, the two messages, switched off, back. No pool or registry work at all, so this
    /// is the least a cycle can cost while a hand-out wakes a copy and a return puts it back.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Batch)]
    public Entity EngineStepsOnly()
    {
        for (int i = 0; i < Batch; i++)
        {
            stray.Transform.LocalPosition = Vector3.One;
            stray.Transform.LocalRotation = Quaternion.Identity;
            stray.SetParent(null, keepWorld: false);
            stray.SetActive(true);
            stray.SendMessage("OnSpawn");
            stray.SendMessage("OnDespawn");
            stray.SetActive(false);
            stray.SetParent(strayHolder, keepWorld: false);
        }
        host.Step(1.0 / 60);
        return stray;
    }
}

/// <summary>Stands for a pooled effect's own component.</summary>
public sealed class Listener : Component, IOPPBase
{
    public int Spawns;

    public void OnSpawn() => Spawns++;

    public void OnDespawn() { }
}
