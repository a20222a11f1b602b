using KageCity.Platform.Core;

namespace KageCity.Platform.Services;

/// <summary>Holds the one advert service of the process and drives its clock in real time.</summary>
public sealed class AdvertSystem : EngineSystem
{
    private IAdvertService? service;

    /// <summary>The service; the house advert service unless a host or a test put another in place.</summary>
    public IAdvertService Service
    {
        get => service ??= new HouseAdvertService(Engine.Options.Seed);
        set => service = value;
    }

    protected internal override void BeginFrame() => service?.Tick(Engine.Clock.UnscaledDeltaTime);
}
