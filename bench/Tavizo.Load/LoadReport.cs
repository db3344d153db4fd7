/*
 * Collects the results of a load run while many players record at once, then prints them as a
 * table. A request ends in one call, Answered with its latency or Failed with a reason; both write
 * under one lock, which the counting properties and Print also take. The run fills in Elapsed,
 * StoppedByTime and CheckFailures without that lock after the requests have ended, so Sound and
 * Print give the final result only then.
 */
using System.Globalization;
using HdrHistogram;

namespace Tavizo.Load;

/// <summary>The latencies of a run (from each request's scheduled start to its answer, so that a
/// backend that falls behind shows in them), its errors, and what the check afterwards found.</summary>
public sealed class LoadReport
{
    private readonly object gate = new();
    /// <summary>
    /// Each kind has its histogram from the start, so Answered can index without a check and a kind
    /// with no answers still gets a row.
    /// </summary>
    private readonly Dictionary<RequestKind, LongHistogram> byKind =
        Enum.GetValues<RequestKind>().ToDictionary(k => k, _ => NewHistogram());
    private readonly LongHistogram all = NewHistogram();
    private readonly Dictionary<RequestKind, int> errors = Enum.GetValues<RequestKind>().ToDictionary(k => k, _ => 0);
    private readonly List<string> errorSamples = new();

    public string Backend { get; init; } = "";
    public double TargetRate { get; init; }
    public int Planned { get; init; }
    public TimeSpan Elapsed { get; set; }
    public bool StoppedByTime { get; set; }
    public List<string> CheckFailures { get; } = new();

    // Microseconds, up to ten minutes, three significant digits.
    private static LongHistogram NewHistogram() => new(1, 600_000_000L, 3);

    public void Answered(RequestKind kind, TimeSpan latency)
    {
        // A run may last 1800 seconds, so a latency can pass the histogram's ten-minute top, where
        // RecordValue would throw; it is counted as ten minutes instead.
        long micros = Math.Clamp((long)latency.TotalMicroseconds, 1, 600_000_000L);
        lock (gate)
        {
            byKind[kind].RecordValue(micros);
            all.RecordValue(micros);
        }
    }

    public void Failed(RequestKind kind, string why)
    {
        lock (gate)
        {
            errors[kind]++;
            // Keeps the first five reasons as samples, while the count above goes on.
            if (errorSamples.Count < 5) errorSamples.Add($"{kind}: {why}");
        }
    }

    public int Errors { get { lock (gate) return errors.Values.Sum(); } }

    public int Answers { get { lock (gate) return (int)all.TotalCount; } }

    public bool Sound => Errors == 0 && CheckFailures.Count == 0 && !StoppedByTime;

    public void Print(TextWriter o)
    {
        var c = CultureInfo.InvariantCulture;
        lock (gate)
        {
            // Failed requests count as done too: 1490 answers and 10 errors make 1500, an error
            // share of 0.67 %.
            int done = (int)all.TotalCount + errors.Values.Sum();
            o.WriteLine($"== {Backend}");
            o.WriteLine(string.Format(c, "requests {0} of {1} in {2:0.0} s: {3:0.0} a second (target {4:0}), errors {5} ({6:0.00} %){7}",
                done, Planned, Elapsed.TotalSeconds, done / Math.Max(Elapsed.TotalSeconds, 1e-9), TargetRate,
                errors.Values.Sum(), 100.0 * errors.Values.Sum() / Math.Max(done, 1), StoppedByTime ? ", stopped at the time limit" : ""));
            o.WriteLine("  kind       count  errors    p50 ms    p95 ms    p99 ms    max ms");
            // The kind -1 marks the added totals row; the casts below test for it first, because
            // errors has no such key.
            foreach (var (kind, h) in byKind.Append(new KeyValuePair<RequestKind, LongHistogram>((RequestKind)(-1), all)))
                o.WriteLine(string.Format(c, "  {0,-8} {1,7} {2,7} {3,9:0.00} {4,9:0.00} {5,9:0.00} {6,9:0.00}",
                    (int)kind < 0 ? "all" : kind.ToString(), h.TotalCount, (int)kind < 0 ? errors.Values.Sum() : errors[kind],
                    Ms(h, 50), Ms(h, 95), Ms(h, 99), h.TotalCount == 0 ? 0 : h.GetMaxValue() / 1000.0));
            foreach (var e in errorSamples) o.WriteLine($"  error: {e}");
            o.WriteLine(CheckFailures.Count == 0
                ? "  afterwards: every write present, the board trimmed to its 50 best in order"
                : $"  afterwards: {CheckFailures.Count} faults, first: {string.Join("; ", CheckFailures.Take(5))}");
        }
    }

    private static double Ms(LongHistogram h, double percentile) => h.TotalCount == 0 ? 0 : h.GetValueAtPercentile(percentile) / 1000.0;
}
