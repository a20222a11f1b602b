using KageCity.Platform.Animation;
using KageCity.Platform.Core;

namespace KageCity.Game.Enemies;

/// <summary>
/// The gun of an EnemyAI gunman. It aims and shoots once enemy guns are built; until then its aim ray rests
/// on nothing, so the gunman aims at the player and never asks to fire.
/// </summary>
public sealed class WeaponManagerScript : Behaviour
{
    public WeaponScript[] weapons = Array.Empty<WeaponScript>();
    public int currentWeapon;
    public List<string> captiveTags = new();
    public List<string> enemyTags = new();
    public bool lookingAtCaptive;
    public bool lookingAtEnemy;
    public SceneObject? lastTarget;

    /// <summary>The brain's fire request: the firing clip does the shot.</summary>
    public void FireButton() => GetComponent<AnimationController>()?.SetTrigger(EnemyNames.Parameters.Fire);

    /// <summary>Animation event of the firing clip; enemy guns do not fire yet.</summary>
    public void Fire() { }

    /// <summary>Animation event with no effect.</summary>
    public void SetAnimatorFireBoolFalse() { }
}
