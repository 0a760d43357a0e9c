using System.Numerics;
using Lanekeep.Engine.Core;

namespace Lanekeep.Engine.Rendering;

/// <summary>
/// The player's wish for a calmer screen (a setting): pictures marked <see cref="DrawnAtRest"/> are
/// drawn at their resting size while they shake, and the game's own cues do without shakes. Only the
/// drawing changes; the shakes themselves run as before. Kept among the world's services.
/// </summary>
public sealed class CalmScreen
{
    public bool On { get; set; }

    public static bool IsOn(World world) => world.Services.Get<CalmScreen>() is { On: true };
}

/// <summary>A picture that a calm screen draws at its resting scale, however its shake scales it.</summary>
public sealed class DrawnAtRest : Component
{
    /// <summary>The entity's world matrix without its own scale: its place and turn, at rest.</summary>
    public static Matrix4x4 RestMatrix(Entity e) =>
        Matrix4x4.CreateFromQuaternion(e.LocalRotation) * Matrix4x4.CreateTranslation(e.LocalPosition) * (e.Parent?.WorldMatrix ?? Matrix4x4.Identity);
}
