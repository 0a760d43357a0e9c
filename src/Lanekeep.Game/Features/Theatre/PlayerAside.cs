using Lanekeep.Engine.Core;
using Lanekeep.Engine.Storage;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Battle;

namespace Lanekeep.Game.Features.Theatre;

/// <summary>
/// What a watched replay must not touch, kept aside while it plays and put back as it was: the
/// player's store, the services that keep records, boards, replays and the cloud, the class-wide
/// battle values, the clock, the random source and the pointer's reach.
/// </summary>
internal sealed class PlayerAside
{
    private IPreferenceStore _prefs = null!;
    private IReadOnlyDictionary<Type, object> _services = null!;
    private ClassWideValues _classWide = null!;
    private long _frameMicros, _fixedMicros, _fixedStepMicros;
    private (ulong, ulong) _random;
    private Func<Button, bool>? _reach;

    public static PlayerAside Take(World world) => new()
    {
        _prefs = world.Prefs,
        _services = world.Services.Snapshot(),
        _classWide = BattleState.Keep(),
        _frameMicros = world.Clock.FrameMicros,
        _fixedMicros = world.Clock.FixedMicros,
        _fixedStepMicros = world.FixedStepMicros,
        _random = world.Random.State,
        _reach = world.Ui.PlayerReach,
    };

    /// <summary>The services as the player had them, for a watch to start from.</summary>
    public IReadOnlyDictionary<Type, object> Services => _services;

    public void PutBack(World world)
    {
        world.Prefs = _prefs;
        world.Services.Restore(_services);
        BattleState.ResetClassWide();
        _classWide.Restore();
        world.FixedStepMicros = _fixedStepMicros;
        world.Clock.StartAt(_frameMicros, _fixedMicros);
        world.Random.State = _random;
        world.Ui.PlayerReach = _reach;
    }
}
