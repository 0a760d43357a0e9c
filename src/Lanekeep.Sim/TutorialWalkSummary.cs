/*
 * Folds the results of many tutorial walks into one set of totals and writes them as a single line
 * of JSON. Of does all the counting, Sound looks only at the seeds Of kept, and ToJsonLine prints
 * the fields as they stand.
 */
using System.Text;
using System.Text.Json;

namespace Lanekeep.Sim;

/// <summary>What many walks through the tutorial came to: how many finished, stuck, logged an exception or left the store unsound.</summary>
public sealed class TutorialWalkSummary
{
    /// <summary>
    /// All but WrongPresses, a sum, count runs and not events: a run with five exceptions adds 1 to
    /// WithExceptions. With 10 Runs, 8 Finished and 1 Stuck, the last one ran into the time limit.
    /// </summary>
    public int Runs, Finished, Stuck, WithExceptions, WithStoreFaults, WithHandOnUnpressable, WrongPresses;
    public double MedianSeconds, MaxSeconds;
    public List<int> UnsoundSeeds = new();

    /// <summary>
    /// True for zero runs too, as no seed is listed then.
    /// </summary>
    public bool Sound => UnsoundSeeds.Count == 0;

    /// <summary>
    /// Max throws on an empty sequence of doubles, hence the 0 for no results.
    /// </summary>
    public static TutorialWalkSummary Of(IReadOnlyCollection<TutorialWalkResult> results) => new()
    {
        Runs = results.Count,
        Finished = results.Count(r => r.Finished),
        Stuck = results.Count(r => r.Stuck),
        WithExceptions = results.Count(r => r.Exceptions > 0),
        WithStoreFaults = results.Count(r => r.StoreFaults.Count > 0),
        WithHandOnUnpressable = results.Count(r => r.HandOnUnpressable > 0),
        WrongPresses = results.Sum(r => r.WrongPresses),
        MedianSeconds = SimSummary.Median(results.Select(r => Math.Round(r.Seconds, 2)).ToArray()),
        MaxSeconds = results.Count == 0 ? 0 : results.Max(r => Math.Round(r.Seconds, 2)),
        UnsoundSeeds = results.Where(r => !r.Sound).Select(r => r.Seed).ToList(),
    };

    public string ToJsonLine()
    {
        using var stream = new MemoryStream();
        // Disposing the writer flushes its buffer, so this block must close before the stream is
        // read.
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteNumber("runs", Runs);
            w.WriteNumber("finished", Finished);
            w.WriteNumber("stuck", Stuck);
            w.WriteNumber("withExceptions", WithExceptions);
            w.WriteNumber("withStoreFaults", WithStoreFaults);
            w.WriteNumber("withHandOnUnpressable", WithHandOnUnpressable);
            w.WriteNumber("wrongPresses", WrongPresses);
            w.WriteNumber("medianSeconds", Math.Round(MedianSeconds, 2));
            w.WriteNumber("maxSeconds", Math.Round(MaxSeconds, 2));
            w.WriteStartArray("unsoundSeeds");
            foreach (int seed in UnsoundSeeds) w.WriteNumberValue(seed);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
