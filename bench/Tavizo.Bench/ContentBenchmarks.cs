using BenchmarkDotNet.Attributes;
using Tavizo.Content;
using Tavizo.Platform;

namespace Tavizo.Bench;

/// <summary>Painting every sprite and synthesising the longest sounds from scratch, as the first play scene does.</summary>
[MemoryDiagnoser]
public class ContentBenchmarks
{
    // The largest pictures: the menu's panels and ribbons, and the world's skies, weather and trees.
    private static readonly Sprite[] panels = [MenuArt.Card(900, 1340), MenuArt.Card(900, 1210), MenuArt.Ribbon(900, 260), MenuArt.Ribbon(700, 150)];
    private static readonly Sprite[] world = [Art.Sky, Art.SkyRain, Art.RainLayer, Art.FogBand, Art.Tree, Art.FarTree];

    [Benchmark]
    public int PaintAllSprites()
    {
        Art.ForgetPainted();
        int pixels = 0;
        foreach (var s in Art.WorldCatalogue().Concat(Art.ScreenCatalogue())) pixels += s.Pixels.Width;
        return pixels;
    }

    [Benchmark]
    public int PaintMenuPanels() => Repaint(panels);

    [Benchmark]
    public int PaintLargeWorldPictures() => Repaint(world);

    private static int Repaint(Sprite[] sprites)
    {
        int pixels = 0;
        foreach (var s in sprites)
        {
            s.Release();
            pixels += s.Pixels.Width;
        }
        return pixels;
    }

    [Benchmark]
    public int SynthesiseLoops() => MusicSynth.Music().Length + MusicSynth.Ambient().Length;
}
