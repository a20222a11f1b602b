namespace KageCity.Platform.Navigation;

/// <summary>
/// The one place where a character's speed is turned into metres per second. Speeds are authored as shares
/// of the character's full run speed (1 runs, 0.5 goes at half a run, 1.5 sprints), and each character
/// template gives that run speed once: the character controller's RunSpeed for a body it moves itself, the
/// navigation agent's RunSpeed for one walked along a path. Both go through here.
/// </summary>
public static class CharacterSpeed
{
    /// <summary>The full run of a grown person, for templates that do not give their own.</summary>
    public const float DefaultRunSpeed = 5f;

    /// <summary>A share of the run speed in metres per second; a negative share or run speed stands still.</summary>
    public static float MetresPerSecond(float share, float runSpeed) => MathF.Max(0f, share) * MathF.Max(0f, runSpeed);

    /// <summary>A speed in metres per second as a share of the run speed (0 for a character that cannot run).</summary>
    public static float Share(float metresPerSecond, float runSpeed) => runSpeed > 0f ? metresPerSecond / runSpeed : 0f;
}
