using System.Globalization;

namespace Lanekeep.Game.Shop;

public static class ShopText
{
    /// <summary>A shop number as the labels show it: general decimal text, at most seven significant digits, no grouping (1E+07 from ten million on).</summary>
    public static string Number(float value) => value.ToString("G7", CultureInfo.InvariantCulture);
}
