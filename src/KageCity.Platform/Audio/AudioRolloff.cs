namespace KageCity.Platform.Audio;

/// <summary>How a 3D sound fades between its minimum and maximum distance; silent at and beyond the maximum.</summary>
public enum AudioRolloff
{
    /// <summary>Like sound in the open: MinDistance / distance.</summary>
    Logarithmic,

    /// <summary>A straight fade from full at MinDistance to nothing at MaxDistance.</summary>
    Linear,
}
