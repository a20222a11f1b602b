namespace KageCity.Platform.Input;

/// <summary>Gamepad buttons by position (the face buttons as on a common pad: south is "A"). Values match the window library's.</summary>
public enum GamepadButton
{
    None = 0,
    DPadUp = 1,
    DPadRight = 2,
    DPadDown = 3,
    DPadLeft = 4,
    FaceNorth = 5,
    FaceEast = 6,
    FaceSouth = 7,
    FaceWest = 8,
    LeftBumper = 9,
    LeftTrigger = 10,
    RightBumper = 11,
    RightTrigger = 12,
    Select = 13,
    Guide = 14,
    Menu = 15,
    LeftStick = 16,
    RightStick = 17,
}
