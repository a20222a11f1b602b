namespace KageCity.Platform.Rendering;

/// <summary>How fog thickens with distance: linear between a start and an end distance, or by density.</summary>
public enum FogMode { Linear, Exponential, ExponentialSquared }
