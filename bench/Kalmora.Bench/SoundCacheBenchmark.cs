using BenchmarkDotNet.Attributes;
using Kalmora.SoundSystem.Synth;

namespace Kalmora.Bench;

/// <summary>
/// The menu music as a start with an audio device gets it: rendered by the synthesiser, against
/// read back from the sound cache (the file read, its digest checked, the samples copied out).
/// </summary>
[MemoryDiagnoser]
public class SoundCacheBenchmark
{
    private static readonly SoundRecipeSettings Music = new(SoundRecipe.MenuMusic);
    private SoundCache cache = null!;
    private string root = "";

    [GlobalSetup]
    public void Setup()
    {
        root = Directory.CreateTempSubdirectory("kalmora-sound-bench-").FullName;
        cache = new SoundCache(root, "bench");
        cache.LoadOrRender(Music, SoundSynth.FrameCount(SoundRecipe.MenuMusic), () => SoundSynth.Render(Music, "music").Samples.ToArray());
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(root, recursive: true);

    [Benchmark(Baseline = true)]
    public int Rendered() => SoundSynth.Render(Music, "music").Samples.Length;

    [Benchmark]
    public int ReadFromCache() =>
        cache.LoadOrRender(Music, SoundSynth.FrameCount(SoundRecipe.MenuMusic), static () => throw new InvalidOperationException("the cache was not read")).Length;
}
