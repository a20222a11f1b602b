using System.Globalization;
using KageCity.Platform.Data;

namespace KageCity.Platform.Audio;

/// <summary>Reads a sound recipe file through the data loader, collecting every problem as "file:line: place: what".</summary>
internal static class AudioRecipeReader
{
    /// <summary>The recipe, or null with the problems when it cannot be used.</summary>
    public static AudioRecipe? Read(string file, string text, out IReadOnlyList<string> problems)
    {
        var errors = new List<DataError>();
        var recipe = DataLoader.ReadText<AudioRecipe>(text, file, "recipe", errors);
        if (recipe is not null) Check(recipe, file, errors);
        problems = errors.Select(e => e.ToString()).ToArray();
        return errors.Count == 0 ? recipe : null;
    }

    private static void Check(AudioRecipe recipe, string file, List<DataError> errors)
    {
        if (recipe.Layers.Count == 0) errors.Add(new DataError(file, recipe.Line, "", "the recipe needs a list of layers"));
        foreach (var layer in recipe.Layers)
        {
            if (layer.Start >= recipe.Duration)
                errors.Add(new DataError(file, layer.Line, "", $"the layer starts at {Format(layer.Start)} s, after the sound ends at {Format(recipe.Duration)} s"));
        }
    }

    private static string Format(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
