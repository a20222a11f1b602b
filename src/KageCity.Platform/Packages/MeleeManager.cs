using KageCity.Platform.Audio;
using KageCity.Platform.Core;
using KageCity.Platform.Physics;

namespace KageCity.Platform.Packages;

/// <summary>
/// The controller's fists and feet. Its attack clips open a window for one limb at the moment the blow
/// reaches out and close it as the limb comes back (clip events <see cref="OpenHitWindow"/> and
/// <see cref="CloseHitWindow"/>). While a window is open, each solid collider that the limb's
/// <see cref="MeleeHitBox"/> touches is struck once and reported to the character controller, whose
/// game step decides the damage. A landed blow is felt (<see cref="HitStop"/>) and heard; a blow that
/// lands on nobody only whooshes. The heavy attack's clip opens its window with <see cref="OpenHeavyHitWindow"/>:
/// the same strikes, reported as heavy, held longer and pushing harder.
/// </summary>
public sealed class MeleeManager : Behaviour, IMeleeManager
{
    /// <summary>The stamina a fist or foot attack needs (and spends).</summary>
    public float AttackStaminaCost = 10f;

    /// <summary>Seconds after a blow before stamina starts to come back.</summary>
    public float AttackRecoveryDelay = 0.5f;

    /// <summary>The same for the heavy attack.</summary>
    public float HeavyAttackStaminaCost = 30f;
    public float HeavyAttackRecoveryDelay = 1.2f;

    float IMeleeManager.AttackStaminaCost => AttackStaminaCost;

    float IMeleeManager.AttackRecoveryDelay => AttackRecoveryDelay;

    float IMeleeManager.HeavyAttackStaminaCost => HeavyAttackStaminaCost;

    float IMeleeManager.HeavyAttackRecoveryDelay => HeavyAttackRecoveryDelay;

    /// <summary>A window whose clip was cut short closes by itself after this long.</summary>
    public float MaxWindowSeconds = 0.4f;

    /// <summary>The limb cutting the air, as each window opens.</summary>
    public AudioClip? SwingSound;
    public float SwingVolume = 0.45f;
    public AudioClip? HandHitSound;
    public AudioClip? FootHitSound;
    public AudioClip? HeavyHitSound;

    /// <summary>Where blows swing about, in the character's own axes: its chest.</summary>
    public static readonly System.Numerics.Vector3 SweepPivot = new(0f, 1.35f, 0f);

    private readonly List<Collider> struck = new();
    private int openLimbs;
    private bool heavyWindow;
    private float openFor;
    private ThirdPersonController? controller;

    /// <summary>True while the window of a limb is open.</summary>
    public bool IsWindowOpen(MeleeHitBox.Limb limb) => (openLimbs & Bit(limb)) != 0;

    /// <summary>Clip event: the limb starts to strike. Everyone it touches from now until the close is struck once.</summary>
    public void OpenHitWindow(MeleeHitBox.Limb limb) => Open(limb, heavy: false);

    /// <summary>Clip event of the heavy attack: as <see cref="OpenHitWindow"/>, and what the limb strikes takes a heavy blow.</summary>
    public void OpenHeavyHitWindow(MeleeHitBox.Limb limb) => Open(limb, heavy: true);

    private void Open(MeleeHitBox.Limb limb, bool heavy)
    {
        if (openLimbs == 0) struck.Clear();
        openLimbs |= Bit(limb);
        heavyWindow = heavy;
        openFor = 0f;
        if (SwingSound is not null) GetComponent<AudioSource>()?.PlayOneShot(SwingSound, heavy ? 1f : SwingVolume);
    }

    /// <summary>Clip event: the blow is over.</summary>
    public void CloseHitWindow()
    {
        openLimbs = 0;
        heavyWindow = false;
        struck.Clear();
    }

    /// <summary>The fists and feet hold nothing to let go of; a dead character's blow just stops striking.</summary>
    public void DropWeapons() => CloseHitWindow();

    protected internal override void OnFrame()
    {
        if (openLimbs == 0) return;
        openFor += GameTime.DeltaTime;
        if (openFor > MaxWindowSeconds) CloseHitWindow();
    }

    protected internal override void OnDisabled() => CloseHitWindow();

    internal void Touched(MeleeHitBox box, Collider other)
    {
        if (!IsActiveAndEnabled || !IsWindowOpen(box.Part)) return;
        // Vision cones, zones and other hit volumes are not bodies; nor is our own.
        if (other.IsTrigger || other.Transform.IsChildOf(Transform) || struck.Contains(other)) return;
        struck.Add(other);

        controller ??= GetComponent<ThirdPersonController>();
        if (controller is null || !controller.MeleeHitReported(other, heavyWindow)) return;
        HitStop.Land(SceneObject, other.SceneObject, heavyWindow);
        var sound = heavyWindow && HeavyHitSound is not null ? HeavyHitSound
            : box.Part is MeleeHitBox.Limb.LeftFoot or MeleeHitBox.Limb.RightFoot ? FootHitSound : HandHitSound;
        if (sound is not null) GetComponent<AudioSource>()?.PlayOneShot(sound);
    }

    private static int Bit(MeleeHitBox.Limb limb) => 1 << (int)limb;
}
