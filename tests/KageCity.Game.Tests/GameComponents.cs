/*
 * Registers the component types of the assembly that holds GameManager, from a module initializer
 * that the runtime calls by itself.
 */
using System.Runtime.CompilerServices;
using KageCity.Game.Level;
using KageCity.Platform.Data;

namespace KageCity.Game.Tests;

internal static class GameComponents
{
#pragma warning disable CA2255 // Runs before any test: every fixture's scene names the game's components.
    [ModuleInitializer]
    internal static void Register() => ComponentTypes.Register(typeof(GameManager).Assembly);
#pragma warning restore CA2255
}
