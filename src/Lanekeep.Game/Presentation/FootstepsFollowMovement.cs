using Lanekeep.Engine.Audio;
using Lanekeep.Engine.Core;
using Lanekeep.Game.Battle;

namespace Lanekeep.Game.Presentation;

/// <summary>
/// A unit's marching loop is heard only while the unit moves. When it stands still for a frame —
/// a fight, a halt to shoot, the pause, the end of the battle — the loop is switched off, so the
/// pace under way plays out and the steps fall silent; when it walks on, the steps start again.
/// </summary>
public class FootstepsFollowMovement : Component
{
    /// <summary>Walking this long again starts the steps (a shooter's short recoil does not).</summary>
    public const float ResumeSeconds = 0.25f;

    private const float StillDistanceSquared = 1e-10f;

    private System.Numerics.Vector3 _last;
    private bool _seen;
    private bool _silenced;
    private float _movingFor;

    // Looked up every frame of every unit on the lane: kept.
    private AudioSource? _audio;
    private CreateMob? _mob;

    protected override void OnFrameStep()
    {
        var position = Position;
        bool moved = _seen && (position - _last).LengthSquared() > StillDistanceSquared;
        bool first = !_seen;
        _last = position;
        _seen = true;
        if (first) return;
        _movingFor = moved ? _movingFor + World.DeltaTime : 0f;

        var audio = KeptComponent(ref _audio);
        var steps = KeptComponent(ref _mob)?.ClipStep;
        if (audio is null || steps is null || audio.Clip != steps) return;

        // The unit's own walk request started the steps again.
        if (_silenced && audio.Loop) _silenced = false;

        if (!moved && audio.Loop && audio.IsPlaying)
        {
            audio.Loop = false;
            _silenced = true;
        }
        else if (_silenced && _movingFor >= ResumeSeconds)
        {
            _silenced = false;
            audio.Loop = true;
            audio.Play();
        }
    }
}
