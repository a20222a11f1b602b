using System.Globalization;
using KageCity.Platform.UI;

namespace KageCity.Game.Frontend;

/// <summary>One day's daily reward: an amount of something (or a named item alone) and its picture.</summary>
public sealed class Reward
{
    /// <summary>What is given, shown after the amount, or instead of it when the amount is below 1.</summary>
    public string unit = "";

    /// <summary>The amount.</summary>
    public int reward;

    public Sprite? sprite;

    /// <summary>"50 Coins", or the unit alone for a named item.</summary>
    public override string ToString() => reward >= 1 ? reward.ToString(CultureInfo.InvariantCulture) + " " + unit : unit;
}
