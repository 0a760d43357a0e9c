using System.Text;
using System.Text.Json;

namespace Lanekeep.Sim;

/// <summary>What a series of headless battles came to: wins, losses and the median battle length.</summary>
public sealed class SimSummary
{
    public int Runs, Wins, Losses, Undecided;
    public double MedianSeconds;

    public static SimSummary Of(IReadOnlyCollection<SimResult> results)
    {
        var summary = new SimSummary
        {
            Runs = results.Count,
            Wins = results.Count(r => r.Result == "win"),
            Losses = results.Count(r => r.Result == "lose"),
        };
        summary.Undecided = summary.Runs - summary.Wins - summary.Losses;
        summary.MedianSeconds = Median(results.Select(r => Math.Round(r.Seconds, 2)).ToArray());
        return summary;
    }

    /// <summary>The middle value, or the mean of the two middle ones for an even count; 0 for none.</summary>
    public static double Median(double[] values)
    {
        if (values.Length == 0) return 0;
        Array.Sort(values);
        int mid = values.Length / 2;
        return values.Length % 2 == 1 ? values[mid] : (values[mid - 1] + values[mid]) / 2;
    }

    public string ToJsonLine()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteNumber("runs", Runs);
            w.WriteNumber("wins", Wins);
            w.WriteNumber("losses", Losses);
            w.WriteNumber("undecided", Undecided);
            w.WriteNumber("medianSeconds", Math.Round(MedianSeconds, 2));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
