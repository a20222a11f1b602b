using KageCity.Platform.Input;

namespace KageCity.Platform.UI;

/// <summary>
/// The on-screen buttons and sticks as one input source. The controls only keep what the pointer did to
/// them (held, pushed so far); the input system reads this source after the pointer has been through the
/// interface, so a press on a control counts in its own frame.
/// </summary>
internal sealed class OnScreenControls : IInputSource
{
    private readonly List<OnScreenButton> buttons = new();
    private readonly List<OnScreenStick> sticks = new();
    private readonly Dictionary<string, float> pushed = new();

    public void Add(OnScreenButton button)
    {
        if (!buttons.Contains(button)) buttons.Add(button);
    }

    public void Remove(OnScreenButton button) => buttons.Remove(button);

    public void Add(OnScreenStick stick)
    {
        if (!sticks.Contains(stick)) sticks.Add(stick);
    }

    public void Remove(OnScreenStick stick) => sticks.Remove(stick);

    /// <summary>The switched-on buttons and then the sticks.</summary>
    public int Count => buttons.Count + sticks.Count;

    public Core.Behaviour this[int index] => index < buttons.Count ? buttons[index] : sticks[index - buttons.Count];

    /// <summary>A held on-screen button pushes this virtual button.</summary>
    public bool Holds(string name)
    {
        foreach (var button in buttons)
        {
            if (button.IsHeld && button.HeldAxis is null && button.HeldButton == name) return true;
        }
        return false;
    }

    public void Read(InputFrame frame)
    {
        // Axis buttons held together add up (left and right cancel), then count as one push of the axis.
        pushed.Clear();
        foreach (var button in buttons)
        {
            if (!button.IsHeld) continue;
            if (button.HeldAxis is { } axis) pushed[axis] = pushed.GetValueOrDefault(axis) + button.HeldValue;
            else frame.HoldButton(button.HeldButton!);
        }
        foreach (var (axis, value) in pushed) frame.SetAxis(axis, value);

        foreach (var stick in sticks)
        {
            if (stick.Value == System.Numerics.Vector2.Zero) continue;
            frame.SetAxis(stick.HorizontalAxis, stick.Value.X);
            frame.SetAxis(stick.VerticalAxis, stick.Value.Y);
        }
    }
}
