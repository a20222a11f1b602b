/*
 * Builds the analytics service on first read and keeps it for later ones.
 */
using KageCity.Platform.Core;

namespace KageCity.Platform.Services;

/// <summary>Holds the engine's analytics service.</summary>
public sealed class AnalyticsSystem : EngineSystem
{
    private AnalyticsService? service;

    public AnalyticsService Service
    {
        get => service ??= new AnalyticsService(Engine.Options.DataDirectory);
        // Events still waiting in a replaced service are not carried over.
        set => service = value;
    }
}
