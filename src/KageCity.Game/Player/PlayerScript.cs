using KageCity.Game.Enemies;
using KageCity.Game.Level;
using KageCity.Platform.Animation;
using KageCity.Platform.Audio;
using KageCity.Platform.Core;
using KageCity.Platform.Input;
using KageCity.Platform.Packages;

namespace KageCity.Game.Player;

/// <summary>
/// The player's fighting on top of the character controller: the weapon state and the controls that go
/// with it, the three-swing combo of the melee weapon, the blade throw, the knock-out and counter
/// knock-out takedowns, and the turn towards the nearest enemy while punching, swinging, throwing or
/// firing. It also carries the entry points of firing, swimming and crates.
/// </summary>
public sealed partial class PlayerScript : Behaviour, IMeleeAttackListener
{
    public enum WeaponState { None = 0, Melee = 1 }

    public ThirdPersonController? vtdc;
    public PlayerWeaponScript? player_weapon;
    public SpecialAttackZoneScript? saz;
    public bool isGunEquipped;
    public bool isFiring;
    public bool meleeHitting;
    public bool isAttacking;
    public bool punch;
    public SceneObject? Attack_Button;
    public SceneObject? SpecialAttack_Button;
    public SceneObject? CrouchButton;
    public SceneObject? FireButton;
    public SceneObject? MeleeButton1;
    public SceneObject? MeleeButton2;
    public SceneObject? MeleeButton3;
    public SceneObject? switchMelee;
    public SceneObject? GunMesh;
    public SceneObject? MeleeWeaponMesh;
    public AudioClip[] meleeAttackAudios = Array.Empty<AudioClip>();
    public List<SceneObject> enemiesInSight = new();
    public float closestDistance = FireRadius;
    public SceneObject? currentFireTarget;
    public WeaponState weaponState;
    public AnimationController? animator;
    public bool inDynamicAction;
    public SceneObject? swim_lineRenderer;
    public UIController? uicontroller;
    public float swimAnimatorValue;

    /// <summary>The radius the fire-target pass leaves behind it, and the punch-target pass.</summary>
    public const float FireRadius = 100f;
    public const float PunchRadius = 10f;

    /// <summary>The gun, heavy attack and guard controls, which have no fields of their own; found by name with the others.</summary>
    private SceneObject? gunButton;
    private SceneObject? heavyButton;
    private SceneObject? blockButton;

    protected override void OnStart()
    {
        vtdc = GetComponent<ThirdPersonController>();
        animator = GetComponent<AnimationController>();
        uicontroller = SceneObject.Find(PlayerNames.UIController)?.GetComponent<UIController>();
        FindControls();
        ReadAuthoredControls();
        KeepAttackKeyWithFistControl();
        if (vtdc is not null)
        {
            // While firing the target passes turn the player; the stick moves it sideways and back meanwhile.
            vtdc.KeepHeading = () => isFiring;
            vtdc.RefuseCrouch = () => inDynamicAction;
        }
    }

    protected override void OnPhysicsStep()
    {
        var target = saz?.currentTarget;
        if (target is not null && vtdc is { currentHealth: <= 0f } && target.GetComponent<HealthManager>() is { health: > 0 })
            target.GetComponent<AnimationController>()?.CrossFade(PlayerNames.Alert, 0.07f);
        punch = animator?.GetBool(CombatNames.InAttack) ?? false;
        if (isFiring) FireTargetStep();
        if (punch) CheckPunchDistance();
    }

    protected override void OnFrame()
    {
        ReadControls();
        ReadAim();
        ReadCrateControl();
    }

    /// <summary>The state of the player's animation layer 0 now.</summary>
    private string BaseState => animator?.GetCurrentState(0).Name ?? "";

    private bool InLocomotion => BaseState is CombatNames.FreeMovement or CombatNames.FreeCrouch;

    /// <summary>The character controller's attack input has started a fist attack.</summary>
    void IMeleeAttackListener.MeleeAttackStarted() => punch = true;

    private void StickInput(bool on)
    {
        if (vtdc is not null) vtdc.receiveLeftStickInput = on;
    }
}
