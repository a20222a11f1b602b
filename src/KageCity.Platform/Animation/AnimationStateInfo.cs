namespace KageCity.Platform.Animation;

/// <summary>
/// The state of one layer: the state playing and how far through its clip it is. Normalised time
/// counts passes: 0.5 is half way through the first, 2.25 a quarter into the third of a looping clip.
/// </summary>
public readonly record struct AnimationStateInfo(string Name, float NormalisedTime, int Layer)
{
    /// <summary>Seconds of one pass of the state's clip at speed 1.</summary>
    public float Length { get; init; }

    public bool IsName(string name) => Name == name;
}
