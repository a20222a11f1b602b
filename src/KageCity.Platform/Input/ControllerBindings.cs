namespace KageCity.Platform.Input;

/// <summary>One action of the character controller: which input it reads, and whether it is read at all.</summary>
public class ActionBinding
{
    public ActionBinding(InputName input) => Input = input;

    /// <summary>A binding that is not used is ignored.</summary>
    public bool Use = true;
    public bool Options;
    public InputName Input;
}

/// <summary>An action that costs stamina and waits before stamina recovers.</summary>
public class StaminaActionBinding : ActionBinding
{
    public StaminaActionBinding(InputName input, float staminaCost, float recoveryDelay) : base(input)
    {
        StaminaCost = staminaCost;
        RecoveryDelay = recoveryDelay;
    }

    public float StaminaCost;
    public float RecoveryDelay;
}

public sealed class JumpBinding : StaminaActionBinding
{
    public JumpBinding() : base(InputName.X, staminaCost: 30f, recoveryDelay: 1f) { }

    /// <summary>The stick steers the jump in the air.</summary>
    public bool JumpAirControl = true;

    /// <summary>The least speed forward through the air, in metres per second, when the stick is pushed at take-off.</summary>
    public float JumpForward = 4f;

    /// <summary>How high the jump rises, in metres.</summary>
    public float JumpForce = 0.55f;
}

public sealed class CrouchBinding : ActionBinding
{
    public CrouchBinding() : base(InputName.Y) { }

    public bool PressToCrouch = true;
}

/// <summary>The character controller's eleven action bindings with their defaults, in the controller's order.</summary>
public sealed class ControllerBindings
{
    public ActionBinding Interact = new(InputName.A);
    public ActionBinding DragBox = new(InputName.B);
    public ActionBinding Attack = new(InputName.RB);
    public ActionBinding HeavyAttack = new(InputName.RT);
    public ActionBinding Defense = new(InputName.LB);
    public ActionBinding LockOn = new(InputName.RightStickClick);
    public ActionBinding Strafe = new(InputName.RightStickClick);
    public JumpBinding Jump = new();
    public StaminaActionBinding Roll = new(InputName.B, staminaCost: 25f, recoveryDelay: 2f);
    public CrouchBinding Crouch = new();
    public StaminaActionBinding Sprint = new(InputName.LeftStickClick, staminaCost: 30f, recoveryDelay: 0.25f);

    public IEnumerable<(string Name, ActionBinding Binding)> All()
    {
        yield return (nameof(Interact), Interact);
        yield return (nameof(DragBox), DragBox);
        yield return (nameof(Attack), Attack);
        yield return (nameof(HeavyAttack), HeavyAttack);
        yield return (nameof(Defense), Defense);
        yield return (nameof(LockOn), LockOn);
        yield return (nameof(Strafe), Strafe);
        yield return (nameof(Jump), Jump);
        yield return (nameof(Roll), Roll);
        yield return (nameof(Crouch), Crouch);
        yield return (nameof(Sprint), Sprint);
    }
}
