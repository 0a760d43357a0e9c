using System.Diagnostics.Tracing;

namespace Lanekeep.Bench;

/// <summary>
/// Tallies the runtime's allocation samples (one about every 100 KB allocated) by type, to see what a
/// battle allocates: "--allocations Busy 20" steps the busy battle for 20 s and prints the types.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, long> _bytes = new();
    private bool _on;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC, with allocation ticks
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // The name is matched by prefix because the runtime adds a version suffix to it.
        if (!_on || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        int typeAt = e.PayloadNames!.IndexOf("TypeName");
        int amountAt = e.PayloadNames.IndexOf("AllocationAmount64");
        if (typeAt < 0 || amountAt < 0) return;
        string type = e.Payload[typeAt] as string ?? "?";
        long amount = Convert.ToInt64(e.Payload[amountAt]);
        lock (_bytes) _bytes[type] = _bytes.GetValueOrDefault(type) + amount;
    }

    public static int Run(string battle, double seconds, TextWriter output)
    {
        using var sampler = new AllocationSampler();
        long frames = 0;
        var until = DateTime.UtcNow.AddSeconds(seconds);
        if (battle.StartsWith("Level", StringComparison.Ordinal))
        {
            // "--allocations Level1 20": a level played again and again, its frames sampled (not its scene builds).
            int number = int.Parse(battle["Level".Length..], System.Globalization.CultureInfo.InvariantCulture);
            while (DateTime.UtcNow < until)
                LevelRun.Play(new BattleWorld.Level(number), (level, n) =>
                {
                    sampler._on = true;
                    level.Host.RunFrames(n);
                    sampler._on = false;
                    frames += n;
                });
        }
        else
        {
            var world = BattleBench.Make(battle);
            sampler._on = true;
            while (DateTime.UtcNow < until)
                for (int i = 0; i < 1000; i++, frames++) world.Step();
            sampler._on = false;
        }
        long total;
        lock (sampler._bytes) total = sampler._bytes.Values.Sum();
        output.WriteLine($"{battle}: {frames} frames, about {total / (double)frames:0} B per frame in samples");
        lock (sampler._bytes)
            foreach (var (type, bytes) in sampler._bytes.OrderByDescending(p => p.Value).Take(25))
                output.WriteLine($"{bytes / (double)frames,10:0.0} B/frame  {type}");
        return 0;
    }
}
