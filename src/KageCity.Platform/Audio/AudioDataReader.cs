using System.Runtime.CompilerServices;
using KageCity.Platform.Data;

namespace KageCity.Platform.Audio;

/// <summary>Teaches the scene loader to read clip fields by recipe name as soon as the engine's assembly loads.</summary>
internal static class AudioDataReader
{
    // The engine layer ships inside one game, not as a library for others: registering here means every
    // host and test that loads scene data can read clips without remembering a start-up call.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => DataReaders.Register(AudioClip.FromData);
}
