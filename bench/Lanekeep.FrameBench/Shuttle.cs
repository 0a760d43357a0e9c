using System.Numerics;
using Lanekeep.Engine;
using Lanekeep.Game.Rigs;

namespace Lanekeep.FrameBench;

/// <summary>
/// A sprite that shuttles between two points with linear move tweens. Its place at any time is
/// also a plain function of time, which the bare raylib loop uses to draw it at the same spot.
/// </summary>
public sealed class Shuttle : Component
{
    private static readonly string[] Assets =
        ["Weapons/sword", "Weapons/shield", "Fx/heal_orb", "Fx/arrow", "Weapons/gun", "Units/Human/head", "Units/Orc/head", "Weapons/bow"];

    public string Asset { get; init; } = "";
    public Vector3 From { get; init; }
    public Vector3 To { get; init; }
    public float Seconds { get; init; } = 2f;

    protected override void OnFirstFrame() => Go(To);

    private void Go(Vector3 target) =>
        World.Tweens.Move(Entity, target, Seconds).SetEase(Ease.Linear).OnComplete(() => Go(target == To ? From : To));

    /// <summary>Where the tweens put the sprite <paramref name="t"/> seconds after its first frame.</summary>
    public Vector2 PositionAt(float t)
    {
        float legs = t / Seconds;
        int leg = (int)legs;
        float k = legs - leg;
        var p = leg % 2 == 0 ? Vector3.Lerp(From, To, k) : Vector3.Lerp(To, From, k);
        return new Vector2(p.X, p.Y);
    }

    private static float R(GameRandom random, float min, float max) => min + (max - min) * random.NextFloat();

    public static void PopulateRigs(Scene scene, int count, List<Shuttle> into)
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
            into.Add(e.AddComponent(new Shuttle { From = from, To = to, Seconds = R(random, 1.5f, 4f) }));
            scene.Add(e);
        }
    }

    public static void Populate(Scene scene, int count, List<Shuttle> into)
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
            into.Add(e.AddComponent(new Shuttle { Asset = asset, From = from, To = to, Seconds = R(random, 1.5f, 4f) }));
            scene.Add(e);
        }
    }
}
