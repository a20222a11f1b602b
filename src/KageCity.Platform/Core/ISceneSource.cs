namespace KageCity.Platform.Core;

/// <summary>Where scenes come from: the build list and the files it names.</summary>
public interface ISceneSource
{
    /// <summary>How many scenes the build list has.</summary>
    int SceneCount { get; }

    /// <summary>The file of the scene at a build index.</summary>
    string ScenePath(int buildIndex);

    /// <summary>The build index of a file, or -1 when the build list does not hold it.</summary>
    int BuildIndexOf(string file);

    /// <summary>Creates the scene's objects, detached from lifecycle until the scene goes live.</summary>
    void Populate(Scene scene, string file);
}
