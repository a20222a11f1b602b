namespace KageCity.Platform.Input;

/// <summary>A device, or a script, that says what it holds at the start of each frame.</summary>
public interface IInputSource
{
    /// <summary>Adds what this source holds now to the frame. Sources read in order; a later one's pointer wins.</summary>
    void Read(InputFrame frame);
}
