namespace KageCity.Platform.Data;

/// <summary>A scene, template or build list that cannot be loaded; the message lists every problem found, one a line.</summary>
public sealed class SceneDataException : Exception
{
    public SceneDataException(IReadOnlyList<DataError> errors)
        : base(string.Join("\n", errors))
    {
        Errors = errors;
    }

    public IReadOnlyList<DataError> Errors { get; }
}
