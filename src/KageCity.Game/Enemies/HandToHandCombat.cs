using KageCity.Platform.Core;

namespace KageCity.Game.Enemies;

/// <summary>The settings of an armed enemy's punch combo.</summary>
public sealed class HandToHandCombat : Behaviour
{
    /// <summary>Seconds between the steps of the punch combo.</summary>
    public float Hand2Hand_Attack_Speed = 3f;
}
