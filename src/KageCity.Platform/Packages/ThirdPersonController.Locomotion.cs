using System.Numerics;
using KageCity.Platform.Animation;
using KageCity.Platform.Core;
using KageCity.Platform.Input;
using KageCity.Platform.Navigation;
using KageCity.Platform.Physics;
using KageCity.Platform.Rendering;

namespace KageCity.Platform.Packages;

/// <summary>
/// Locomotion: each frame the intent becomes a velocity (walk, run, sprint, crouch, jump, roll, strafe and
/// lock-on), the character turns toward its way, the capsule moves (.Motor) and the animator hears of it.
/// Movement is relative to the camera for the player (the intent is filled so), in world axes for a bot.
/// </summary>
public sealed partial class ThirdPersonController
{
    // How quickly the animator's move follows the body's, in seconds; short enough to read as instant.
    private const float AnimationDamping = 0.06f;
    // An attack that the animator never takes up stops counting as under way after this long.
    private const float UnclaimedAttackSeconds = 0.5f;
    // A blow queued during the one before that no combo step took within this long is dropped, so that it
    // cannot start a fresh attack long after the press. The wait does not count while the base layer fades
    // from one state to the next, so a press late in the last blow starts a fresh attack after it.
    private const float QueuedAttackSeconds = 0.35f;
    // The least stick push that turns the character, so that a resting stick does not spin it.
    private const float TurnDeadZone = 0.05f;
    // Lock-on picks among what lies within this angle of the camera's view, the nearer to its centre the better.
    private const float LockOnCone = 70f;
    private const float LockOnMetresPerDegree = 1f / 6f;
    private const float LockOnKeepFactor = 1.5f;

    private float jumpBufferedUntil = float.NegativeInfinity;
    private float rollBufferedUntil = float.NegativeInfinity;
    private float attackBufferedUntil = float.NegativeInfinity;
    private float heavyBufferedUntil = float.NegativeInfinity;
    private float lastGroundedTime = float.NegativeInfinity;
    private bool jumpedSinceGrounded;
    private bool jumpUnderway;
    private float airSpeed;
    private bool rolling;
    private float rollTimeLeft;
    private Vector3 rollDirection;
    private bool sprinting;
    private bool sprintExhausted;
    private bool strafing;
    private Transform? lockOnTarget;
    private bool inAttack;
    private bool attackLeftLocomotion;
    private float attackTime;
    private float attackQueuedFor;
    private string steppingBlow = "";
    private Transform? stepTarget;
    private float stepLeft;
    private bool stepEnded;
    private float stepStopsAt;
    private Vector3 stepVelocity;
    private readonly Collider[] nearby = new Collider[16];
    private Vector3 velocity;
    private Vector2 animatedMove;
    private int fullBodyLayer = -2;

    /// <summary>The player camera that follows this character, which the player's moves are relative to.</summary>
    internal ThirdPersonCamera? FollowCamera { get; set; }

    public bool IsGrounded => grounded;

    /// <summary>The controller's own jump, from take-off to landing.</summary>
    public bool IsJumpUnderway => jumpUnderway;

    public bool IsRolling => rolling;
    public bool IsSprinting => sprinting;

    /// <summary>Facing one way while moving any way: the heading the game keeps, toward the lock-on target, else the camera's heading.</summary>
    public bool IsStrafing => strafing || lockOnTarget is not null || HeadingKept;

    private bool HeadingKept => KeepHeading?.Invoke() == true;

    /// <summary>The heading of the view the player sees through, in degrees (0 looks along +z): the player's moves are relative to it.</summary>
    public float ViewYaw => CameraYaw();

    /// <summary>An attack the attack input started is playing (the "InAttack" parameter).</summary>
    public bool IsInAttack => inAttack;

    /// <summary>The body's velocity in metres per second.</summary>
    public Vector3 Velocity => velocity;

    /// <summary>What lock-on holds: the character faces it and the camera frames it.</summary>
    public Transform? LockOnTarget => lockOnTarget;

    public void ClearLockOn() => lockOnTarget = null;

    protected internal override void OnFrame()
    {
        var clock = Engine!.Clock;
        var dt = clock.FrameDeltaTime;
        CacheAnimatorStates();
        if (PlayerControlled) PlayerIntent.Fill(Intent, Bindings, CameraYaw());
        // Frozen, nothing moves, and what was pressed meanwhile is not kept for later.
        if (dt > 0f && HasBody)
        {
            var now = clock.Time;
            BufferPresses(now);
            UpdateLockOn();
            var move = isDead ? Vector3.Zero : MoveIntent();
            UpdateCrouch();
            StartActions(move, now);
            UpdateGuard(dt);
            UpdateSprint(move, dt);
            UpdateVelocity(move, dt);
            UpdateFacing(move, dt);
            MoveBody(dt, now);
            UpdateAttack(dt);
            WriteAnimator(dt);
        }
        if (!PlayerControlled) ConsumePresses();
    }

    private void CacheAnimatorStates()
    {
        if (Animator is not { IsLoaded: true } animator) return;
        BaseLayerState = animator.GetCurrentState(ThirdPersonAnimation.BaseLayer);
        if (fullBodyLayer == -2)
        {
            fullBodyLayer = -1;
            for (var i = 0; i < animator.LayerCount; i++)
            {
                if (animator.GetLayerName(i) == ThirdPersonAnimation.FullBodyLayer) fullBodyLayer = i;
            }
        }
        FullBodyLayerState = fullBodyLayer >= 0 ? animator.GetCurrentState(fullBodyLayer) : default;
    }

    /// <summary>The heading of the camera the player sees through, in degrees (0 looks along +z).</summary>
    private float CameraYaw()
    {
        if (FollowCamera is { IsActiveAndEnabled: true } follow) return follow.Yaw;
        if (Camera.Current is not { } camera) return 0f;
        var forward = camera.Transform.Forward;
        return MathF.Abs(forward.X) + MathF.Abs(forward.Z) < 1e-4f ? Maths.ToEuler(camera.Transform.Rotation).Y : MathF.Atan2(forward.X, forward.Z) * Maths.Rad2Deg;
    }

    // ---- presses ----

    private void BufferPresses(float now)
    {
        if (Intent.Jump.Down && Bindings.Jump.Use) jumpBufferedUntil = now + InputBufferTime;
        if (Intent.Roll.Down && Bindings.Roll.Use) rollBufferedUntil = now + InputBufferTime;
        if (Intent.Attack.Down && Bindings.Attack.Use) attackBufferedUntil = now + InputBufferTime;
        if (Intent.HeavyAttack.Down && Bindings.HeavyAttack.Use) heavyBufferedUntil = now + InputBufferTime;
    }

    // A bot sets a press once; it is read in the frame after and then spent, as a player's press would be.
    private void ConsumePresses()
    {
        Spend(ref Intent.Interact);
        Spend(ref Intent.DragBox);
        Spend(ref Intent.Attack);
        Spend(ref Intent.HeavyAttack);
        Spend(ref Intent.Defense);
        Spend(ref Intent.LockOn);
        Spend(ref Intent.Strafe);
        Spend(ref Intent.Jump);
        Spend(ref Intent.Roll);
        Spend(ref Intent.Crouch);
        Spend(ref Intent.Sprint);
    }

    private static void Spend(ref IntentButton button)
    {
        button.Down = false;
        button.Up = false;
    }

    /// <summary>Where the character wants to go on the ground, as a share of a run, after the game's own limits.</summary>
    private Vector3 MoveIntent()
    {
        var move = Intent.Move;
        move.Y = 0f;
        if (!receiveLeftStickInput) return Vector3.Zero;
        if (isWalkOnly) move /= WalkOnlyDivisor;
        var length = move.Length();
        if (length > 1f) move /= length;
        if (Intent.Walk && length > WalkShare) move *= WalkShare / MathF.Max(length, 1e-6f);
        return move;
    }

    // ---- lock-on and strafing (both on one button by default: lock-on first, strafe when nothing is in view) ----

    private void UpdateLockOn()
    {
        var lockPressed = Intent.LockOn.Down && Bindings.LockOn.Use && !isDead;
        var strafePressed = Intent.Strafe.Down && Bindings.Strafe.Use && !isDead;
        if (lockPressed)
        {
            if (lockOnTarget is not null)
            {
                lockOnTarget = null;
                strafing = false;
                strafePressed = false;
            }
            else if (FindLockOnTarget() is { } target)
            {
                lockOnTarget = target;
                strafePressed = false;
            }
        }
        if (strafePressed) strafing = !strafing;
        if (lockOnTarget is { } held && !StillLockable(held)) lockOnTarget = null;
    }

    private bool IsLockOnTag(string tag)
    {
        foreach (var t in LockOnTags)
        {
            if (t == tag) return true;
        }
        return false;
    }

    private bool StillLockable(Transform target) =>
        !target.SceneObject.IsDestroyed && target.SceneObject.ActiveInHierarchy && IsLockOnTag(target.SceneObject.Tag)
        && Vector3.Distance(target.Position, Transform.Position) <= LockOnRange * LockOnKeepFactor;

    /// <summary>The lockable thing nearest the middle of the view, weighing distance in; it must be in plain sight.</summary>
    private Transform? FindLockOnTarget()
    {
        var engine = Engine!;
        var origin = Transform.Position + Vector3.UnitY * EyeHeight;
        var yaw = CameraYaw() * Maths.Deg2Rad;
        var view = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        Transform? best = null;
        var bestScore = float.PositiveInfinity;
        foreach (var tag in LockOnTags)
        {
            foreach (var candidate in engine.FindAllWithTag(tag))
            {
                if (candidate == SceneObject) continue;
                var at = candidate.Transform.Position + Vector3.UnitY * EyeHeight;
                var to = at - origin;
                var distance = to.Length();
                if (distance > LockOnRange || distance < 1e-3f) continue;
                var angle = Maths.Angle(view, Maths.Flat(to));
                if (angle > LockOnCone) continue;
                var score = distance + angle * LockOnMetresPerDegree;
                if (score >= bestScore) continue;
                if (InTheWay(origin, at, candidate.Transform)) continue;
                best = candidate.Transform;
                bestScore = score;
            }
        }
        return best;
    }

    private bool InTheWay(Vector3 from, Vector3 to, Transform target) =>
        world is not null && world.Linecast(from, to, out var hit, CollisionMask)
        && !hit.Transform.IsChildOf(target) && !hit.Transform.IsChildOf(Transform);

    // ---- crouching ----

    private void UpdateCrouch()
    {
        var binding = Bindings.Crouch;
        if (!binding.Use || isDead) return;
        if (binding.PressToCrouch)
        {
            if (!Intent.Crouch.Down) return;
            if (crouch) crouch = !RoomToStand();
            else crouch = MayCrouch();
        }
        else if (Intent.Crouch.Held)
        {
            if (!crouch) crouch = MayCrouch();
        }
        else if (crouch)
        {
            crouch = !RoomToStand();
        }
    }

    private bool MayCrouch()
    {
        if (!grounded || rolling || InWater) return false;
        return RefuseCrouch?.Invoke() != true;
    }

    /// <summary>In water or on the way in or out ("Swim" is not 0): no crouching and no guard.</summary>
    private bool InWater => Animator is { } animator && animator.HasParameter(ThirdPersonAnimation.Swim) && animator.GetFloat(ThirdPersonAnimation.Swim) != 0f;

    // ---- jump, roll, attack ----

    private void StartActions(Vector3 move, float now)
    {
        if (isDead)
        {
            jumpBufferedUntil = rollBufferedUntil = attackBufferedUntil = heavyBufferedUntil = float.NegativeInfinity;
            return;
        }
        if (now <= jumpBufferedUntil && CanJump(now))
        {
            jumpBufferedUntil = float.NegativeInfinity;
            Jump(move);
        }
        if (now <= rollBufferedUntil && CanRoll())
        {
            rollBufferedUntil = float.NegativeInfinity;
            Roll(move);
        }
        if (now <= attackBufferedUntil && CanAttack())
        {
            attackBufferedUntil = float.NegativeInfinity;
            Attack();
        }
        if (now <= heavyBufferedUntil && CanHeavyAttack())
        {
            heavyBufferedUntil = float.NegativeInfinity;
            HeavyAttack();
        }
    }

    private bool CanJump(float now)
    {
        var jump = Bindings.Jump;
        if (!jump.Use || isJumping || jumpUnderway || rolling || inAttack) return false;
        var footing = grounded || (!jumpedSinceGrounded && now - lastGroundedTime <= CoyoteTime);
        if (!footing || !(Stamina > jump.StaminaCost)) return false;
        if (crouch && !RoomToStand()) return false;
        return true;
    }

    private void Jump(Vector3 move)
    {
        var jump = Bindings.Jump;
        SpendStamina(jump.StaminaCost, jump.RecoveryDelay);
        crouch = false;
        var push = move.Length();
        var flat = Maths.Flat(velocity);
        var wanted = jump.JumpForward * push;
        if (flat.Length() < wanted) flat = move / MathF.Max(push, 1e-6f) * wanted;
        airSpeed = MathF.Max(flat.Length(), jump.JumpForward);
        velocity = new Vector3(flat.X, MathF.Sqrt(2f * Gravity * MathF.Max(jump.JumpForce, 0f)), flat.Z);
        jumpUnderway = true;
        jumpedSinceGrounded = true;
        LeaveGround();
        Animator?.SetTrigger(ThirdPersonAnimation.JumpTrigger);
    }

    private bool CanRoll()
    {
        var roll = Bindings.Roll;
        return roll.Use && grounded && !rolling && !isJumping && !jumpUnderway && !inAttack && Stamina > roll.StaminaCost;
    }

    private void Roll(Vector3 move)
    {
        var roll = Bindings.Roll;
        SpendStamina(roll.StaminaCost, roll.RecoveryDelay);
        rollDirection = move.LengthSquared() > TurnDeadZone * TurnDeadZone ? Vector3.Normalize(move) : Maths.Flat(Transform.Forward);
        if (rollDirection == Vector3.Zero) rollDirection = Vector3.UnitZ;
        Transform.Rotation = Maths.LookRotation(rollDirection);
        rolling = true;
        rollTimeLeft = RollTime;
        Animator?.SetTrigger(ThirdPersonAnimation.RollTrigger);
    }

    /// <summary>
    /// The attack input's own conditions: a melee system, stamina for the attack, on the ground, not held
    /// back, and no blow already queued (a second press waits for that one to be taken, so it is not paid twice).
    /// </summary>
    private bool CanAttack()
    {
        if (!Bindings.Attack.Use || MeleeManager is not { } melee) return false;
        return Stamina > melee.AttackStaminaCost && MayStartBlow;
    }

    /// <summary>The heavy blow asks the same as the attack, with its own binding and its own, larger stamina cost.</summary>
    private bool CanHeavyAttack()
    {
        if (!Bindings.HeavyAttack.Use || MeleeManager is not { } melee) return false;
        return Stamina > melee.HeavyAttackStaminaCost && MayStartBlow;
    }

    private bool MayStartBlow => grounded && !isJumping && !jumpUnderway && !rolling && !AttackQueued;

    private bool AttackQueued =>
        inAttack && Animator is { IsLoaded: true } animator
        && (animator.GetBool(ThirdPersonAnimation.MeleeAttack) || animator.GetBool(ThirdPersonAnimation.HeavyAttack));

    private void Attack()
    {
        var melee = MeleeManager!;
        if (PlayerControlled)
        {
            Engine!.Log.Info(Input.Input.IsHeldOnScreen(Bindings.Attack.Input) ? CombatNames.MobileAttackLog : CombatNames.DesktopAttackLog);
        }
        StartBlow(melee.AttackStaminaCost, melee.AttackRecoveryDelay);
        Animator?.SetTrigger(ThirdPersonAnimation.MeleeAttack);
    }

    /// <summary>
    /// The heavy blow: a slow haymaker whose clip opens a heavy hit window. It runs as an attack of the attack
    /// input in every other way, so the game turns the player to the nearest enemy and counts its hits alike.
    /// </summary>
    private void HeavyAttack()
    {
        var melee = MeleeManager!;
        StartBlow(melee.HeavyAttackStaminaCost, melee.HeavyAttackRecoveryDelay);
        Animator?.SetTrigger(ThirdPersonAnimation.HeavyAttack);
    }

    private void StartBlow(float staminaCost, float recoveryDelay)
    {
        SpendStamina(staminaCost, recoveryDelay);
        LowerGuard();
        inAttack = true;
        attackLeftLocomotion = false;
        attackTime = 0f;
        attackQueuedFor = 0f;
        RaisePunch();
        MeleeAttackStarted?.Invoke();
    }

    /// <summary>
    /// An attack counts as under way from its trigger until the base layer is back in locomotion with no
    /// blow queued. A press during a blow queues the next one of the combo; one that no combo step takes
    /// in time is dropped.
    /// </summary>
    private void UpdateAttack(float dt)
    {
        if (!inAttack)
        {
            steppingBlow = "";
            return;
        }
        attackTime += dt;
        var animator = Animator;
        if (animator is not { IsLoaded: true })
        {
            if (attackTime > UnclaimedAttackSeconds) inAttack = false;
            return;
        }
        var current = animator.GetCurrentState(ThirdPersonAnimation.BaseLayer).Name;
        var next = animator.GetNextState(ThirdPersonAnimation.BaseLayer).Name;
        // The guard is a rest between blows as locomotion is: a blow may start from it and end in it.
        var inLocomotion = AtRest(current) && (next.Length == 0 || AtRest(next));
        StepInto(IsBlow(next) ? next : next.Length == 0 && IsBlow(current) ? current : "");
        var queued = animator.GetBool(ThirdPersonAnimation.MeleeAttack) || animator.GetBool(ThirdPersonAnimation.HeavyAttack);
        if (next.Length == 0) attackQueuedFor += dt;
        if (queued && attackLeftLocomotion && attackQueuedFor > QueuedAttackSeconds)
        {
            ResetBlowTriggers(animator);
            queued = false;
        }
        if (!inLocomotion) attackLeftLocomotion = true;
        else if (attackLeftLocomotion)
        {
            // Back in locomotion with a blow still queued: that blow starts from here as an attack of its own.
            if (queued) attackLeftLocomotion = false;
            else inAttack = false;
        }
        if (inAttack && !attackLeftLocomotion && attackTime > UnclaimedAttackSeconds)
        {
            inAttack = false;
            ResetBlowTriggers(animator);
        }
    }

    private static bool AtRest(string state) => ThirdPersonAnimation.IsLocomotion(state) || state == CombatNames.Guard;

    private static bool IsBlow(string state) =>
        state is CombatNames.Jab or CombatNames.Cross or CombatNames.FrontKick or CombatNames.HeavyPunch;

    /// <summary>
    /// Each blow of the attack inputs, as it starts, steps in toward the nearest enemy ahead (a lock-on tag)
    /// that stands within <see cref="BlowStepReach"/> but out of striking distance, so that a blow thrown
    /// from a step away still lands. The step is over by the time the blow reaches out.
    /// </summary>
    private void StepInto(string blow)
    {
        if (blow == steppingBlow) return;
        steppingBlow = blow;
        stepLeft = 0f;
        if (blow.Length == 0 || !grounded || StepTarget() is not { } target) return;
        var heavy = blow == CombatNames.HeavyPunch;
        var to = Maths.Flat(target.Position - Transform.Position);
        stepStopsAt = heavy ? HeavyStrikeDistance : StrikeDistance;
        var step = MathF.Min(to.Length() - stepStopsAt, MaxBlowStep);
        if (step <= 0f) return;
        var seconds = heavy ? HeavyStepSeconds : BlowStepSeconds;
        stepTarget = target;
        stepVelocity = Vector3.Normalize(to) * (step / seconds);
        stepLeft = seconds;
    }

    private Transform? StepTarget()
    {
        if (world is null) return null;
        var count = world.OverlapSphereNonAlloc(Transform.Position, BlowStepReach, nearby, CollisionMask);
        var forward = Maths.Flat(Transform.Forward);
        Transform? best = null;
        var bestDistance = BlowStepReach;
        for (var i = 0; i < count; i++)
        {
            var body = nearby[i].SceneObject;
            if (nearby[i].Transform.IsChildOf(Transform) || !IsLockOnTag(body.Tag)) continue;
            var to = Maths.Flat(body.Transform.Position - Transform.Position);
            var distance = to.Length();
            if (distance >= bestDistance || Maths.Angle(forward, to) > BlowStepCone) continue;
            best = body.Transform;
            bestDistance = distance;
        }
        return best;
    }

    /// <summary>The blow's step this frame: toward its target until it stands at striking distance.</summary>
    private Vector3 BlowStep(float dt)
    {
        var share = MathF.Min(1f, stepLeft / MathF.Max(dt, 1e-6f));
        stepLeft -= dt;
        stepEnded = stepLeft <= 0f;
        if (stepTarget is not { } target || target.SceneObject.IsDestroyed
            || Maths.Flat(target.Position - Transform.Position).Length() <= stepStopsAt)
        {
            stepLeft = 0f;
            stepEnded = true;
            return Vector3.Zero;
        }
        return stepVelocity * share;
    }

    private static void ResetBlowTriggers(AnimationController animator)
    {
        animator.ResetTrigger(ThirdPersonAnimation.MeleeAttack);
        animator.ResetTrigger(ThirdPersonAnimation.HeavyAttack);
    }

    // ---- speed and facing ----

    private void UpdateSprint(Vector3 move, float dt)
    {
        var sprint = Bindings.Sprint;
        if (sprintExhausted && Stamina >= sprint.StaminaCost) sprintExhausted = false;
        sprinting = sprint.Use && Intent.Sprint.Held && grounded && !crouch && !IsStrafing && !isWalkOnly && !rolling && !isDead && !guardHeld
                    && move.LengthSquared() > 0.25f && !sprintExhausted;
        if (!sprinting) return;
        SpendStamina(sprint.StaminaCost * dt, sprint.RecoveryDelay);
        if (Stamina <= 0f)
        {
            sprinting = false;
            sprintExhausted = true;
        }
    }

    private void UpdateVelocity(Vector3 move, float dt)
    {
        var flat = Maths.Flat(velocity);
        var stepJustEnded = stepEnded;
        stepEnded = false;
        if (rolling)
        {
            rollTimeLeft -= dt;
            flat = rollDirection * (RollDistance / MathF.Max(RollTime, 1e-3f));
            if (rollTimeLeft <= 0f)
            {
                rolling = false;
                Animator?.ResetTrigger(ThirdPersonAnimation.RollTrigger);
            }
        }
        else if (grounded && stepLeft > 0f)
        {
            flat = BlowStep(dt);
        }
        else if (grounded && !receiveLeftStickInput)
        {
            // Held still by the game (a swing, a takedown's hold): it stops where it stands, without sliding on.
            flat = Vector3.Zero;
        }
        else if (grounded && guardHeld)
        {
            // Behind a guard the character stands its ground, slid back only by the blows it stops; the
            // stick turns it toward a threat.
            flat = GuardSlide(dt);
        }
        else if (grounded)
        {
            // A blow's step stops dead where it ends; it does not slide on at its speed.
            if (stepJustEnded) flat = Vector3.Zero;
            var share = move.Length() * (sprinting ? SprintShare : crouch ? CrouchShare : 1f);
            var target = share > 0f ? Vector3.Normalize(move) * CharacterSpeed.MetresPerSecond(share, RunSpeed) : Vector3.Zero;
            var slowing = target.LengthSquared() < flat.LengthSquared() || Vector3.Dot(target, flat) < 0f;
            var rate = RunSpeed / MathF.Max(slowing ? StopTime : AccelerationTime, 1e-3f);
            flat = Maths.MoveTowards(flat, target, rate * dt);
        }
        else if (!jumpUnderway || Bindings.Jump.JumpAirControl)
        {
            // In the air the stick steers within the speed the character left the ground with.
            var target = move * airSpeed;
            flat = Maths.MoveTowards(flat, target, AirAcceleration * dt);
        }
        velocity.X = flat.X;
        velocity.Z = flat.Z;
        if (grounded && velocity.Y <= 0f) velocity.Y = 0f;
        else velocity.Y = MathF.Max(velocity.Y - Gravity * dt, -MaxFallSpeed);
    }

    private void UpdateFacing(Vector3 move, float dt)
    {
        if (rolling || isDead || HeadingKept) return;
        Vector3 wanted;
        if (stepLeft > 0f && stepTarget is { } stepping) wanted = Maths.Flat(stepping.Position - Transform.Position);
        else if (lockOnTarget is { } target) wanted = Maths.Flat(target.Position - Transform.Position);
        else if (strafing)
        {
            var yaw = CameraYaw() * Maths.Deg2Rad;
            wanted = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        }
        else if (move.LengthSquared() > TurnDeadZone * TurnDeadZone) wanted = move;
        else return;
        if (wanted.LengthSquared() < 1e-8f) return;
        var degreesPerSecond = 180f / MathF.Max(TurnTime, 1e-3f);
        Transform.Rotation = Maths.RotateTowards(FlatRotation(), Maths.LookRotation(wanted), degreesPerSecond * dt);
    }

    // Only the heading counts: something that tipped the character (a look-at from above) is set straight.
    private Quaternion FlatRotation()
    {
        var forward = Maths.Flat(Transform.Forward);
        return forward.LengthSquared() > 1e-8f ? Maths.LookRotation(forward) : Quaternion.Identity;
    }

    private void Landed()
    {
        jumpUnderway = false;
        jumpedSinceGrounded = false;
        Animator?.ResetTrigger(ThirdPersonAnimation.JumpTrigger);
    }

    private void LeftGroundWithoutJump(float speed) => airSpeed = MathF.Max(speed, Bindings.Jump.JumpForward);

    // ---- the animator ----

    private void WriteAnimator(float dt)
    {
        if (Animator is not { IsLoaded: true } animator) return;
        var flat = Maths.Flat(velocity);
        Vector2 local;
        if (IsStrafing && !rolling)
        {
            local = new Vector2(Vector3.Dot(flat, Transform.Right), Vector3.Dot(flat, Transform.Forward)) / MathF.Max(RunSpeed, 1e-3f);
        }
        else
        {
            local = new Vector2(0f, flat.Length() / MathF.Max(RunSpeed, 1e-3f));
        }
        animatedMove += (local - animatedMove) * (1f - MathF.Exp(-dt / AnimationDamping));
        animator.SetFloat(ThirdPersonAnimation.InputHorizontal, animatedMove.X);
        animator.SetFloat(ThirdPersonAnimation.InputVertical, animatedMove.Y);
        animator.SetFloat(ThirdPersonAnimation.VerticalVelocity, velocity.Y);
        animator.SetBool(ThirdPersonAnimation.IsGrounded, grounded);
        animator.SetBool(ThirdPersonAnimation.IsCrouching, crouch);
        animator.SetBool(ThirdPersonAnimation.IsStrafing, IsStrafing);
        animator.SetBool(ThirdPersonAnimation.IsSprinting, sprinting);
        animator.SetBool(ThirdPersonAnimation.InAttack, inAttack);
        animator.SetBool(ThirdPersonAnimation.Guard, guardHeld);
    }
}
