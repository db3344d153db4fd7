using System.Globalization;

namespace Tavizo.Platform;

/// <summary>One remote configuration value, kept as its text and read in the form the caller asks for.
/// A text that does not read as a number gives 0, as the backend's own clients do.</summary>
public readonly struct RemoteConfigValue
{
    private readonly string? text;

    public RemoteConfigValue(string? text, RemoteConfigSource source)
    {
        this.text = text;
        Source = source;
    }

    public RemoteConfigSource Source { get; }

    public string StringValue => text ?? "";

    public double DoubleValue =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) ? d : 0;

    public long LongValue
    {
        get
        {
            if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long l)) return l;
            // "3.0" and the like still count as the whole number they name.
            double d = DoubleValue;
            return d is >= long.MinValue and <= long.MaxValue ? (long)d : 0;
        }
    }

    /// <summary>The text of a default as the clients keep it: numbers in the invariant form.</summary>
    public static string? TextOf(object? value) => value switch
    {
        null => null,
        string s => s,
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString(),
    };
}
