using KageCity.Platform.Animation;
using KageCity.Platform.Core;
using KageCity.Platform.Input;
using KageCity.Platform.Rendering;

namespace KageCity.Platform.Packages;

/// <summary>
/// The player's character controller. It carries a time scale of its own and writes it into the
/// game's at the end of every frame while the player is active, so freezing the game on foot means
/// setting this value, not the game's. It also holds the player's health record.
/// </summary>
public sealed partial class ThirdPersonController : Behaviour
{
    public float maxHealth = 100f;
    public float currentHealth = 100f;
    public bool isDead;

    /// <summary>The controller's own time scale; 1 in play, 0 frozen.</summary>
    public float TimeScale = 1f;

    // What the fighting needs of the controller until its locomotion, camera and stamina land.
    public bool crouch;
    public bool isJumping;
    public bool isGrounded = true;
    public bool receiveLeftStickInput = true;
    public bool isWalkOnly;
    public float currentStamina = 200f;
    public AnimationController? animator;
    public ControllerBindings bindings = new();
    public CharacterIntent intent = new();

    /// <summary>Sets the controller's own time scale (scene wiring of information panels).</summary>
    public void PauseGame(int value) => TimeScale = value;

    /// <summary>The player's damage intake: every hit the game deals the player comes through here.</summary>
    public void CustomDamage(int value)
    {
        currentHealth -= value;
        animator?.SetInteger(CombatNames.RecoilId, 1);
        animator?.SetTrigger(CombatNames.HitReaction);
    }

    protected internal override void OnStart()
    {
        animator ??= GetComponent<AnimationController>();
        CacheLayerStates();
    }

    protected internal override void OnFrame()
    {
        PlayerIntent.Fill(intent, bindings, CameraYaw());
        MeleeAttackInput();
    }

    // Animation controllers have advanced by now: this is the controller's animation step.
    protected internal override void OnLateFrame() => CacheLayerStates();

    protected internal override void OnEndOfFrame() => GameTime.TimeScale = TimeScale;

    private float CameraYaw() => Camera.Main is { } camera ? camera.Transform.EulerAngles.Y : Transform.EulerAngles.Y;
}
