namespace Lanekeep.Engine;

/// <summary>A part of the mix with its own level; the mixer reports each one apart so its loudness can be measured.</summary>
public enum AudioBus
{
    Effects,
    Music,
    Interface,
}
