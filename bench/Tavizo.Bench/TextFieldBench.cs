using BenchmarkDotNet.Attributes;
using Tavizo.Platform;
using Tavizo.Text;

namespace Tavizo.Bench;

/// <summary>What a focused text field costs each frame: shaping its name and laying out its caret
/// stops (the window measures them with the fonts; here with the estimate).</summary>
[MemoryDiagnoser]
public class TextFieldBench
{
    private readonly ArabicShaper shaper = new();
    private TextInput input = null!;

    [Params("Tavizo Player", "محمد علي (Ali) 2024", "你好，世界")]
    public string Name { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        var engine = new Engine(new SeededRandom(1)) { TextShaper = shaper };
        var o = engine.Create("field");
        o.Add<LayoutRect>().Size = new System.Numerics.Vector2(800, 120);
        input = o.Add<TextInput>();
        input.Text = Name;
    }

    [Benchmark]
    public string Shape() => shaper.Shape(Name);

    [Benchmark]
    public float Layout() => TextInputLayout.Arrange(input).CaretX;
}
