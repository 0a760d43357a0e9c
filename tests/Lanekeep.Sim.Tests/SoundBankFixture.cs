using Lanekeep.Game.SoundRecipes;

namespace Lanekeep.Sim.Tests;

/// <summary>The game's sounds, made once for the tests that mix them.</summary>
public sealed class SoundBankFixture
{
    public IReadOnlyDictionary<string, SoundData> All { get; } = SoundBank.CreateAll();
}
