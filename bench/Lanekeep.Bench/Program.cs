using BenchmarkDotNet.Running;
using Lanekeep.Bench;

// "--figures" prints the battle figures side by side in one quick run; no arguments runs every
// BenchmarkDotNet benchmark; otherwise the usual BenchmarkDotNet switches (--filter, --job ...).
// "--run Busy 20" steps one battle (or "--run Level10 20" plays a level again and again) for 20 s of real time, for a profiler to watch; "--allocations Busy 20"
// does the same and prints what it allocates, by type.
if (args is ["--figures"]) return Figures.Run(Console.Out);
// "--figures battles|levels|contacts" prints one of its tables.
if (args is ["--figures", "battles"]) { Figures.Battles(Console.Out); return 0; }
// "--figures battle Busy" prints one row of the battles table.
if (args is ["--figures", "battle", var single]) { Figures.Battles(Console.Out, single); return 0; }
if (args is ["--figures", "levels"]) { Figures.Levels(Console.Out); return 0; }
if (args is ["--figures", "contacts"]) { Figures.Contacts(Console.Out); return 0; }
// "--hashes" prints a digest of every battle's state-hash stream: equal lines before and after a change mean equal play.
if (args is ["--hashes"]) return HashStreams.Run(Console.Out);
// "--verify" measures how many submitted runs one core plays again per second.
if (args is ["--verify"]) return VerifyRate.Run(Console.Out);
if (args is ["--allocations", var sampled, var sampleSeconds])
    return AllocationSampler.Run(sampled, double.Parse(sampleSeconds, System.Globalization.CultureInfo.InvariantCulture), Console.Out);
if (args is ["--run", var battle, var seconds])
{
    var until = DateTime.UtcNow.AddSeconds(double.Parse(seconds, System.Globalization.CultureInfo.InvariantCulture));
    if (battle.StartsWith("Level", StringComparison.Ordinal))
    {
        int number = int.Parse(battle["Level".Length..], System.Globalization.CultureInfo.InvariantCulture);
        while (DateTime.UtcNow < until) LevelRun.Play(new BattleWorld.Level(number), static (level, frames) => level.Host.RunFrames(frames));
        return 0;
    }
    if (battle.StartsWith("Contacts", StringComparison.Ordinal))
    {
        // "--run Contacts10000 20": the contact step alone, at fixed density.
        var contacts = new ContactBench { Colliders = int.Parse(battle["Contacts".Length..], System.Globalization.CultureInfo.InvariantCulture), Layout = "LongLane" };
        contacts.Setup();
        while (DateTime.UtcNow < until)
            for (int i = 0; i < 100; i++) contacts.FixedStep();
        return 0;
    }
    var world = BattleBench.Make(battle);
    Console.WriteLine($"{battle}: {world.World.Contacts.ColliderCount} colliders, {world.World.Contacts.ContactCount} pairs in contact, {world.World.LiveComponents.Count} live components, {world.World.Tweens.Count} tweens");
    while (DateTime.UtcNow < until)
        for (int i = 0; i < 1000; i++) world.Step();
    return 0;
}
BenchmarkSwitcher.FromAssembly(typeof(ContactBench).Assembly).Run(args.Length == 0 ? ["--filter", "*"] : args);
return 0;
