using Lanekeep.Engine.Core;

namespace Lanekeep.Engine.Hosting;

/// <summary>
/// How many world frames the window steps for each frame it draws: 1, 2 or 3. A faster game is the
/// same frames shown fewer at a time, so a battle at 3× plays out exactly as at 1×. Kept among the
/// world's services; a battle's speed control sets it and puts it back to 1 when the battle ends.
/// </summary>
public sealed class GameSpeed
{
    public const int Slowest = 1, Fastest = 3;
    private int _framesPerDraw = Slowest;

    public int FramesPerDraw
    {
        get => _framesPerDraw;
        set => _framesPerDraw = Math.Clamp(value, Slowest, Fastest);
    }

    /// <summary>The speed after this one: 1, 2, 3, then 1 again.</summary>
    public static int After(int framesPerDraw)
    {
        int now = Math.Clamp(framesPerDraw, Slowest, Fastest);
        return now == Fastest ? Slowest : now + 1;
    }

    /// <summary>The world's speed, made on first use.</summary>
    public static GameSpeed Of(World world)
    {
        var speed = world.Services.Get<GameSpeed>();
        if (speed is null) world.Services.Set(speed = new GameSpeed());
        return speed;
    }
}
