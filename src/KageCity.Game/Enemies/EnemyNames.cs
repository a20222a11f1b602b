using KageCity.Platform.Core;

namespace KageCity.Game.Enemies;

/// <summary>The tags, object names, animation parameters and states that enemies and civilians rely on. Nothing else in them spells one.</summary>
public static class EnemyNames
{
    public static class Tags
    {
        public const string Player = "Player";

        /// <summary>A second player body that enemy guns hurt like the player.</summary>
        public const string OtherPlayer = "OtherPlayer";
        public const string PlayerCar = "PlayerCar";
        public const string Enemy = "Enemy";
        public const string Npc = "NPC";
        public const string Delivery = "Delivery";
        public const string MainCamera = "MainCamera";
        public const string Untagged = SceneObject.Untagged;
    }

    public static class Children
    {
        /// <summary>The radar shows a character by its children of this name; they go dark at its death.</summary>
        public const string RadarSprite = "radarSprite";

        /// <summary>The dark back of an enemy's health bar, beside the bar itself.</summary>
        public const string HealthBarFrame = "Frame";

        /// <summary>The vision volume a knock-out from behind silences.</summary>
        public const string EnemyVision = "EnemyVision";

        /// <summary>The vision volume the counter knock-outs silence.</summary>
        public const string EnemyVisionFront = "EnemyVisionFront";
    }

    /// <summary>A player object of this name is a police officer to rear vision: it is never noticed from behind.</summary>
    public const string PoliceDisguise = "PoliceDisguise";

    /// <summary>Components of later subsystems that a brain switches off by name when it turns hostile.</summary>
    public static class Components
    {
        public const string PedestrianBehaviour = "PedestrianBehaviour";
    }

    public static class Parameters
    {
        public const string StartAnim = "StartAnim";
        public const string FightStance = "FightStance";
        public const string Aim = "Aim";
        public const string Dead = "Dead";
        public const string GetHit = "GetHit";
        public const string Fire = "Fire";

        // The brawler's cycle.
        public const string Punch = "Punch";
        public const string HitStick = "HitStick";

        // The armed enemy's punch combo; its melee swings are named by each weapon.
        public const string PunchA = "PunchA";
        public const string PunchB = "PunchB";

        // Civilians.
        public const string PanicStand = "PanicStand";
        public const string PanicAfraid = "PanicAfraid";
    }

    /// <summary>Timed sequences started by name.</summary>
    public static class Sequences
    {
        public const string StillLookingAtCaptive = "StillLookingAtCaptive";
        public const string ResetBurstLimit = "ResetBurstLimit";
    }

    /// <summary>States of the enemy controller that the player's takedowns play.</summary>
    public static class States
    {
        public const string Alert = "Alert";
        public const string GetKnockOutAnim1 = "GetKnockOutAnim1";
        public const string GetCounterKnockOutAnim1 = "GetCounterKnockOutAnim1";
        public const string GetCounterKnockOut2Anim1 = "GetCounterKnockOut2Anim1";
    }
}
