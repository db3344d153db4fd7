using BenchmarkDotNet.Attributes;
using Tavizo.Content;

namespace Tavizo.Bench;

/// <summary>Painting every sprite and synthesising the longest sounds from scratch, as the first play scene does.</summary>
[MemoryDiagnoser]
public class ContentBenchmarks
{
    [Benchmark]
    public int PaintAllSprites()
    {
        Art.ForgetPainted();
        int pixels = 0;
        foreach (var s in Art.WorldCatalogue().Concat(Art.ScreenCatalogue())) pixels += s.Pixels.Width;
        return pixels;
    }

    [Benchmark]
    public int SynthesiseLoops() => MusicSynth.Music().Length + MusicSynth.Ambient().Length;
}
