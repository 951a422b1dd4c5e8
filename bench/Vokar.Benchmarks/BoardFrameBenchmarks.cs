using BenchmarkDotNet.Attributes;
using Quillmaren.Games.Vokar;
using Quillmaren.Games.Vokar.Dev;
using Vokar.Engine;
using Vokar.Engine.UI;

namespace Vokar.Benchmarks;

/// <summary>The engine's own cost of one frame of a board-like screen: update, tweens and the draw list.</summary>
[MemoryDiagnoser]
public class BoardFrameBenchmarks
{
    private HeadlessHost host = null!;
    private readonly DrawList drawList = new();

    [GlobalSetup]
    public void Setup()
    {
        GameAssets.Root = Path.Combine(RepoRoot(), "src", "Vokar.Game", "assets");
        host = new HeadlessHost();
        host.runtime.scenes.Register(BoardBenchScene.SceneName, BoardBenchScene.Build);
        host.runtime.scenes.LoadNow(BoardBenchScene.SceneName);
        for (var i = 0; i < 30; i++) Frame(); // glyphs rasterised, meshes built, lists at size
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>One frame: the runtime step (updates, routines, 20 tweens) and the UI draw list.</summary>
    [Benchmark]
    public int Frame()
    {
        host.Step();
        UIRenderer.Build(host.runtime, drawList);
        return drawList.indexCount;
    }

    internal static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Vokar.sln"))) return dir.FullName;
        }
        return Directory.GetCurrentDirectory();
    }
}
