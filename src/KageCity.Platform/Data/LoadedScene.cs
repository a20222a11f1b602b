using KageCity.Platform.Core;

namespace KageCity.Platform.Data;

/// <summary>A scene file read into detached root objects, ready to be added to a scene.</summary>
/// <param name="ContentKey">Changes whenever the file or any template it reaches changes.</param>
public sealed record LoadedScene(string File, IReadOnlyList<SceneObject> Roots, string ContentKey);
