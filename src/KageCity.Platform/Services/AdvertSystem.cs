using KageCity.Platform.Core;

namespace KageCity.Platform.Services;

/// <summary>
/// Holds the one advert service of the process and drives its clock in real time. When added it puts
/// the advert screen in the persistent scene, so whatever the service shows has a place on screen.
/// </summary>
public sealed class AdvertSystem : EngineSystem
{
    private IAdvertService? service;

    /// <summary>The service; the house advert service unless a host or a test put another in place.</summary>
    public IAdvertService Service
    {
        get => service ??= new HouseAdvertService(Engine.Options.Seed);
        set => service = value;
    }

    /// <summary>The service if one was made or set, without making one.</summary>
    public IAdvertService? CurrentService => service;

    protected internal override void OnAdded() => AdvertScreen.Ensure(Engine);

    protected internal override void BeginFrame() => service?.Tick(Engine.Clock.UnscaledDeltaTime);
}
