using System.Globalization;

namespace Lanekeep.Game.Battle;

/// <summary>
/// The texts of the numbers that pop up over units, made once each: a crowded lane shows hundreds of
/// changes of health a second, nearly all of them small numbers.
/// </summary>
public static class PopUpNumbers
{
    private const int Kept = 1024;
    private static readonly string?[] Texts = new string?[Kept];

    /// <summary>The number as the pop-up shows it (invariant digits, a minus sign below 0).</summary>
    public static string Text(int number) =>
        (uint)number < Kept ? Texts[number] ??= Make(number) : Make(number);

    private static string Make(int number) => number.ToString(CultureInfo.InvariantCulture);
}
