/*
 * Times building an entity tree from a template and destroying it again. Setup writes the template
 * as JSON into a temporary asset folder, points the asset loader there and loads it once, so file
 * reading and parsing stay outside the measurement. Cleanup disposes the host before deleting that
 * folder.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;

namespace EngineBench;

/// <summary>Instantiating a template of 50 entities (with references between them), then destroying it.</summary>
[MemoryDiagnoser]
public class InstantiateBench
{
    private HeadlessHost host;
    private Template template;
    private string folder;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "engine-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "T"));
        var sb = new StringBuilder("{ \"name\": \"Root\", \"components\": [ { \"type\": \"Linker\", \"Target\": \"C0/D0\" } ], \"children\": [");
        // Seven children with six children each, plus the root, make 1 + 7 + 7 × 6 = 50 entities.
        // Target paths are written from the root: C3 names its own first child as "C3/D0".
        for (int i = 0; i < 7; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append($"{{ \"name\": \"C{i}\", \"components\": [ {{ \"type\": \"Linker\", \"Value\": {i}, \"Target\": \"C{i}/D0\" }} ], \"children\": [");
            for (int j = 0; j < 6; j++)
                sb.Append(j > 0 ? "," : "").Append($"{{ \"name\": \"D{j}\", \"components\": [ {{ \"type\": \"Linker\", \"Value\": {j} }} ] }}");
            sb.Append("] }");
        }
        sb.Append("] }");
        File.WriteAllText(Path.Combine(folder, "T", "Fifty.tpl.json"), sb.ToString());
        Assets.Root = folder;
        host = new HeadlessHost();
        template = Assets.Load<Template>("T/Fifty");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Directory.Delete(folder, true);
    }

    [Benchmark]
    public void InstantiateFiftyEntities()
    {
        var e = Stage.Instantiate(template);
        e.Destroy();
    }

    public sealed class Linker : Component
    {
        public int Value;
        public Entity Target;
    }
}
