using BenchmarkDotNet.Attributes;
using Engine.Desktop;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace WorldBench;

/// <summary>
/// One frame of the window drawing the world of 1 000 meshes through the main camera, swapped to the
/// screen as a player sees it. The frame that only clears and swaps is the floor. The walls stand still
/// (the merged meshes are reused), or one of them moves each frame (they are made again every frame).
/// </summary>
[MemoryDiagnoser]
public class WorldFrame
{
    private WindowHost host;
    private WorldRenderer world;
    private Engine.Transform moving;
    private int step;

    [GlobalSetup]
    public void Setup()
    {
        host = new WindowHost(540, 960, "WorldBench");
        // Measure the work, not the wait for the next sixtieth of a second.
        Raylib.SetTargetFPS(0);
        world = host.WorldRenderer;
        moving = WallField.Build();
        host.RunFrames(3);
        if (world.DrawnLastFrame != WallField.Count)
            throw new InvalidOperationException($"{world.DrawnLastFrame} meshes drawn, not {WallField.Count}");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public void FrameWithoutWorld()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.DarkBlue);
        Raylib.EndDrawing();
    }

    [Benchmark]
    public void FrameOf1000Meshes()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.DarkBlue);
        world.Draw(0, 0, 540, 960);
        Raylib.EndDrawing();
    }

    [Benchmark]
    public void FrameOf1000MeshesOneMoving()
    {
        moving.LocalPosition += new System.Numerics.Vector3(0, (step++ & 1) == 0 ? 1 : -1, 0);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.DarkBlue);
        world.Draw(0, 0, 540, 960);
        Raylib.EndDrawing();
    }
}
