namespace KageCity.Game.Player;

/// <summary>
/// Tags, layers, object and animation names the player's code finds things by. The player's own
/// animation states and parameters are the controller package's (<see cref="Platform.Packages.CombatNames"/>).
/// </summary>
public static class PlayerNames
{
    public const string PlayerTag = "Player";
    public const string EnemyTag = "Enemy";
    public const string CivilianTag = "NPC";
    public const string PedestrianTag = "Pedestrian";
    public const string PedestrianNodeTag = "PedestrianNode";
    public const string WaterTag = "Water";
    public const string BlockedAreaTag = "blockedArea";
    public const string IgnoreWallClippingLayer = "IgnoreWallClipping";

    /// <summary>A baton's hit collider sits two levels below the object of this name.</summary>
    public const string BatonWeapon = "baton_weapon";

    /// <summary>The sound of the melee weapon landing on someone.</summary>
    public const string WeaponHitSound = "slash";

    /// <summary>The pedestrians' pool, found by name; a scene without it has no pedestrians.</summary>
    public const string PedestrianManager = "PedestrianManager";
    public const string PedestrianBehaviour = "PedestrianBehaviour";
    public const string PedestrianShoot = "Shoot";

    /// <summary>Any object whose name holds this can be carried; the tutorial's crate is named exactly "D_box".</summary>
    public const string DynamicObjectMark = "D_";
    public const string TutorialCrate = "D_box";

    /// <summary>The label child of a message on the HUD.</summary>
    public const string TextChild = "Text";

    // ---- animation parameters of swimming and carrying ----
    public const string InDynamicAction = "InDynamicAction";
    public const string PickCrate = "PickCrate";

    /// <summary>The radar marker children that leave the radar when their prop breaks.</summary>
    public const string RadarSprite = "radarSprite";

    // ---- a takedown target's children and animation states ----
    public const string EnemyVision = "EnemyVision";
    public const string EnemyVisionFront = "EnemyVisionFront";
    public const string Alert = "Alert";
    public const string GetKnockOutAnim1 = "GetKnockOutAnim1";
    public const string GetCounterKnockOutAnim1 = "GetCounterKnockOutAnim1";
    public const string GetCounterKnockOut2Anim1 = "GetCounterKnockOut2Anim1";

    // ---- the on-screen controls, found by these names under the level's "UIController" ----
    public const string UIController = "UIController";
    public const string AttackButton = "Attack_Button";
    public const string SpecialAttackButton = "SpecialAttack_Button";
    public const string CrouchButton = "CrouchButton";
    public const string FireButton = "FireButton";
    public const string MeleeButton1 = "MeleeButton1";
    public const string MeleeButton2 = "MeleeButton2";
    public const string MeleeButton3 = "MeleeButton3";
    public const string SwitchMelee = "switchMelee";
    public const string GunButton = "GunButton";
    public const string ActionButton = "Action_Button";

    /// <summary>The HUD's heavy attack and guard controls, which go with the fists and away with the gun.</summary>
    public const string HeavyButton = "Heavy";
    public const string BlockButton = "Block";
}
