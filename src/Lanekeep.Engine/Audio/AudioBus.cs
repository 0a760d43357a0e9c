namespace Lanekeep.Engine.Audio;

/// <summary>A part of the mix; the mixer reports each one apart, so the loudness of each can be measured.</summary>
public enum AudioBus
{
    Effects,
    Music,
    Interface,
}
