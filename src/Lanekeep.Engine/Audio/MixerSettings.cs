namespace Lanekeep.Engine.Audio;

/// <summary>How the mixer keeps a busy scene clean. Times are in seconds.</summary>
public sealed record MixerSettings
{
    /// <summary>Voices of one clip heard at once; the oldest gives way to a new one.</summary>
    public int VoicesPerClip { get; init; } = 4;

    /// <summary>A repeat of a clip this close to its last start is merged into it instead of stacking on top.</summary>
    public double MergeSeconds { get; init; } = 0.03;

    /// <summary>A voice that stops early or gives way fades out over this long instead of being cut.</summary>
    public double FadeSeconds { get; init; } = 0.008;

    /// <summary>A one-shot this soon after the same clip's last one counts as a repeated hit and is varied.</summary>
    public double RepeatSeconds { get; init; } = 1.0;

    /// <summary>Largest pitch change of a repeated hit, either way.</summary>
    public float PitchSpreadSemitones { get; init; } = 0.35f;

    /// <summary>Largest level drop of a repeated hit.</summary>
    public float GainSpreadDb { get; init; } = 1.5f;

    /// <summary>Seed of the mixer's own random source (never the game's).</summary>
    public int Seed { get; init; } = 1;

    /// <summary>The master never goes above this.</summary>
    public float CeilingDb { get; init; } = -1.5f;

    /// <summary>How far under the ceiling the limiter starts to bend the level.</summary>
    public float KneeDb { get; init; } = 4f;

    public double LookaheadSeconds { get; init; } = 0.003;
    public double ReleaseSeconds { get; init; } = 0.15;
}
