using System.Numerics;

namespace KageCity.Platform.Input;

/// <summary>
/// What one character means to do this frame. The player's is filled from the frame's input by
/// <see cref="PlayerIntent"/>; an enemy's or a pedestrian's brain writes its own. The character
/// controller reads only this record, so a bot drives a body exactly as the player does.
/// </summary>
public sealed class CharacterIntent
{
    /// <summary>Where to go on the ground, in world axes (y is 0); the length, 0 to 1, is the share of full run speed.</summary>
    public Vector3 Move;

    /// <summary>How far the view turns this frame, in degrees (x yaw to the right, y pitch up); only the player's camera reads it.</summary>
    public Vector2 Look;

    public IntentButton Interact;
    public IntentButton DragBox;
    public IntentButton Attack;
    public IntentButton HeavyAttack;
    public IntentButton Defense;
    public IntentButton LockOn;
    public IntentButton Strafe;
    public IntentButton Jump;
    public IntentButton Roll;
    public IntentButton Crouch;
    public IntentButton Sprint;

    /// <summary>Walking rather than running: the move is capped at the walking share.</summary>
    public bool Walk;

    /// <summary>Nothing wanted: no move, no look, every button let go (its release still reads for this frame).</summary>
    public void Clear()
    {
        Move = Vector3.Zero;
        Look = Vector2.Zero;
        Walk = false;
        Interact.Set(false);
        DragBox.Set(false);
        Attack.Set(false);
        HeavyAttack.Set(false);
        Defense.Set(false);
        LockOn.Set(false);
        Strafe.Set(false);
        Jump.Set(false);
        Roll.Set(false);
        Crouch.Set(false);
        Sprint.Set(false);
    }

    /// <summary>A move toward a world direction at a share of run speed, for bots.</summary>
    public void MoveToward(Vector3 direction, float share)
    {
        direction.Y = 0f;
        var length = direction.Length();
        Move = length > 1e-5f ? direction / length * Math.Clamp(share, 0f, 1f) : Vector3.Zero;
    }
}

/// <summary>One action of an intent: held now, and whether it went down or up this frame.</summary>
public struct IntentButton
{
    public bool Held;
    public bool Down;
    public bool Up;

    /// <summary>Sets whether it is held now; downs and ups follow from the frame before.</summary>
    public void Set(bool held)
    {
        Down = held && !Held;
        Up = !held && Held;
        Held = held;
    }
}
