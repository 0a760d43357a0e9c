using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Tweens;
using Lanekeep.Game.Rigs;

namespace Lanekeep.FrameBench;

/// <summary>
/// A sprite that shuttles between two points with linear move tweens. Each leg lasts a whole number
/// of frames, so a leg ends exactly on a frame and the next starts with nothing left over; its place in
/// any frame is then also a plain function of the frame number, which the bare raylib loop uses to draw
/// it at the same spot, bit for bit.
/// </summary>
public sealed class Shuttle : Component
{
    private static readonly string[] Assets =
        ["Weapons/sword", "Weapons/shield", "Fx/heal_orb", "Fx/arrow", "Weapons/gun", "Units/Human/head", "Units/Orc/head", "Weapons/bow"];

    public string Asset { get; init; } = "";
    public Vector3 From { get; init; }
    public Vector3 To { get; init; }
    public long LegMicros { get; init; }

    protected override void OnFirstFrame() => Go(To);

    private void Go(Vector3 target) =>
        World.Tweens.Move(Entity, target, LegMicros / (float)GameClock.MicrosPerSecond).SetEase(Ease.Linear)
            .OnComplete(() => Go(target == To ? From : To));

    /// <summary>Where the tweens put the sprite in frame <paramref name="frame"/> after its first frame (1 is the first), frames of <paramref name="frameMicros"/>.</summary>
    public Vector3 PositionAt(long frame, long frameMicros)
    {
        long micros = frame * frameMicros;
        long leg = micros / LegMicros, inLeg = micros % LegMicros;
        float k = inLeg / (float)LegMicros;
        return leg % 2 == 0 ? Vector3.Lerp(From, To, k) : Vector3.Lerp(To, From, k);
    }

    private static float R(GameRandom random, float min, float max) => min + (max - min) * random.NextFloat();

    private static long Leg(GameRandom random, long frameMicros) => frameMicros * (long)R(random, 90, 240);

    public static void PopulateRigs(Scene scene, int count, long frameMicros, List<Shuttle> into)
    {
        into.Clear();
        var random = new GameRandom(11);
        var races = RigLibrary.Races;
        var weapons = Enum.GetValues<Weapon>();
        for (int i = 0; i < count; i++)
        {
            var from = new Vector3(R(random, -9.5f, 9.5f), R(random, -4f, 5f), 0);
            var to = new Vector3(R(random, -9.5f, 9.5f), from.Y, 0);
            var e = new Entity("Rig " + i) { LocalPosition = from };
            e.AddComponent(new RigRenderer { Rig = RigLibrary.Get(races[i % 4], weapons[i / 4 % 5]), EnemyColors = i % 2 == 1 });
            e.AddComponent(new Animator()).Play(AnimationStates.Walk);
            into.Add(e.AddComponent(new Shuttle { From = from, To = to, LegMicros = Leg(random, frameMicros) }));
            scene.Add(e);
        }
    }

    public static void Populate(Scene scene, int count, long frameMicros, List<Shuttle> into)
    {
        into.Clear();
        var random = new GameRandom(7);
        for (int i = 0; i < count; i++)
        {
            var from = new Vector3(R(random, -9.5f, 9.5f), R(random, -4f, 6.5f), 0);
            var to = new Vector3(R(random, -9.5f, 9.5f), R(random, -4f, 6.5f), 0);
            var e = new Entity("Sprite " + i) { LocalPosition = from };
            string asset = Assets[i % Assets.Length];
            e.AddComponent(new SpriteRenderer { Sprite = new Sprite(asset), Order = i % 4 });
            into.Add(e.AddComponent(new Shuttle { Asset = asset, From = from, To = to, LegMicros = Leg(random, frameMicros) }));
            scene.Add(e);
        }
    }
}
