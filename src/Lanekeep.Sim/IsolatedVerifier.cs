using System.Text.Json.Nodes;

namespace Lanekeep.Sim;

/// <summary>
/// A <see cref="RunVerifier"/> with the game loaded afresh in a load context of its own: its battles'
/// class-wide values are its own, so several of these verify side by side in one process, one run at
/// a time each, and none of them touches a battle played outside it.
/// </summary>
public sealed class IsolatedVerifier
{
    private readonly Func<string, int, string> _verify =
        new IsolatedRuns.GameLoadContext().Entry<Func<string, int, string>>(typeof(IsolatedVerifier), nameof(VerifyOne));

    public RunVerdict Verify(string text, DateOnly today)
    {
        var o = JsonNode.Parse(_verify(text, today.DayNumber))!.AsObject();
        return new RunVerdict(o["accepted"]!.GetValue<bool>(), o["reason"]?.GetValue<string>(), o["mode"]!.GetValue<string>(), o["date"]?.GetValue<string>(),
            o["result"]!.GetValue<string>(), o["seconds"]!.GetValue<double>(), o["waves"]!.GetValue<int>());
    }

    /// <summary>The entry inside the load context: plain text in and out.</summary>
    public static string VerifyOne(string text, int day)
    {
        var v = RunVerifier.Verify(text, DateOnly.FromDayNumber(day));
        return new JsonObject
        {
            ["accepted"] = v.Accepted, ["reason"] = v.Reason, ["mode"] = v.Mode, ["date"] = v.Date, ["result"] = v.Result,
            ["seconds"] = v.Seconds, ["waves"] = v.Waves,
        }.ToJsonString();
    }
}
