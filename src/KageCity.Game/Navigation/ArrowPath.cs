using KageCity.Platform.Core;

namespace KageCity.Game.Navigation;

/// <summary>
/// The route of a level as legs shown one at a time. Moving on past the last leg keeps the last one shown.
/// </summary>
public sealed class ArrowPath : Behaviour
{
    /// <summary>One object per leg of the route.</summary>
    public SceneObject?[] Path = [];

    /// <summary>The leg shown.</summary>
    public int index;

    protected override void OnStart() => Current()?.SetActive(true);

    /// <summary>Hides the current leg and shows the next.</summary>
    public void NextPath()
    {
        if (Path.Length == 0) return;
        Current()?.SetActive(false);
        index = Math.Clamp(index + 1, 0, Path.Length - 1);
        Current()?.SetActive(true);
    }

    /// <summary>Hides the current leg.</summary>
    public void DisableCurrent() => Current()?.SetActive(false);

    private SceneObject? Current() => Path.Length > 0 ? Path[Math.Clamp(index, 0, Path.Length - 1)] : null;
}
