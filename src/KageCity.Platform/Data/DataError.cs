namespace KageCity.Platform.Data;

/// <summary>One problem in a data file: where it is and what is wrong. Line 0 means the file as a whole.</summary>
public sealed record DataError(string File, int Line, string ObjectPath, string Message)
{
    public override string ToString()
    {
        var place = Line > 0 ? $"{File}:{Line}" : File;
        return ObjectPath.Length == 0 ? $"{place}: {Message}" : $"{place}: {ObjectPath}: {Message}";
    }
}
