namespace Lanekeep.Game.Rigs;

/// <summary>What a unit carries; with its race it picks the unit's rig, and its shots and clips.</summary>
public enum Weapon { SwordShield, TwoHanded, Bow, Gun, Staff }
