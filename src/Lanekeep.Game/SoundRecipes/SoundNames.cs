/*
 * Keys shared by callers and SoundBank, whose recipe table is indexed by them: two equal values
 * would make its ToDictionary throw at type initialisation.
 */
namespace Lanekeep.Game.SoundRecipes;

public static class SoundNames
{
    public const string Click = "click";
    public const string Footsteps = "footsteps";
    public const string MeleeHit = "melee-hit";
    public const string MeleeHitHeavy = "melee-hit-heavy";
    public const string BowShot = "bow-shot";
    public const string GunShot = "gun-shot";
    public const string HealCast = "heal-cast";
    public const string Block = "block";
    public const string Death = "death";
    /// <summary>
    /// Ends up with gain 2.5 × 0.63 = 1.575, as Build scales non-ducking effects.
    /// </summary>
    public const string TowerHit = "tower-hit";
    public const string Appear = "appear";
    public const string Win = "win";
    public const string Lose = "lose";
    public const string Coin = "coin";
    public const string Purchase = "purchase";
    public const string Denied = "denied";
    public const string LevelUp = "level-up";
    public const string Bomb = "bomb";
    public const string Strike = "strike";
    /// <summary>
    /// CreateAll matches this key to start the longest render first.
    /// </summary>
    public const string Music = "music";
}
