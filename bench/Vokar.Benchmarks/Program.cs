using BenchmarkDotNet.Running;
using Vokar.Benchmarks;

// "board-generation [runs]" measures a board's main-thread cost in frames, "music-stream [file.ogg]" what a
// playing track costs; anything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "board-generation")
{
    return BoardGenerationMeasure.Run(args.Length > 1 && int.TryParse(args[1], out var runs) && runs > 0 ? runs : 20);
}
if (args.Length > 0 && args[0] == "music-stream") return MusicStreamMeasure.Run(args.Length > 1 ? args[1] : null);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
