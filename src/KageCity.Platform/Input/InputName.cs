namespace KageCity.Platform.Input;

/// <summary>The controller inputs an action can be bound to; on screen each is a virtual button of the same name.</summary>
public enum InputName
{
    A = 0,
    B = 1,
    X = 2,
    Y = 3,
    RB = 4,
    LB = 5,
    RT = 6,
    LT = 7,
    LeftStickClick = 8,
    RightStickClick = 9,
    Start = 10,
    Back = 11,
}
