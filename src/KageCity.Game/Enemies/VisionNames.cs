using KageCity.Platform.Core;

namespace KageCity.Game.Enemies;

/// <summary>The tags, names, animation parameters and sequence names that vision and enemy guns rely on.</summary>
public static class VisionNames
{
    public static class Tags
    {
        public const string Player = "Player";

        /// <summary>A second player body that enemy guns hurt like the player.</summary>
        public const string OtherPlayer = "OtherPlayer";

        public const string Enemy = "Enemy";
        public const string Npc = "NPC";
        public const string Untagged = SceneObject.Untagged;
    }

    /// <summary>A player object of this name is a police officer to rear vision: it is never noticed from behind.</summary>
    public const string PoliceDisguise = "PoliceDisguise";

    public static class Children
    {
        /// <summary>The vision volume a knock-out from behind silences.</summary>
        public const string EnemyVision = "EnemyVision";

        /// <summary>The vision volume the counter knock-outs silence.</summary>
        public const string EnemyVisionFront = "EnemyVisionFront";
    }

    public static class Parameters
    {
        public const string Fire = "Fire";
    }

    public static class Sequences
    {
        public const string StillLookingAtCaptive = "StillLookingAtCaptive";
        public const string ResetBurstLimit = "ResetBurstLimit";
    }
}
