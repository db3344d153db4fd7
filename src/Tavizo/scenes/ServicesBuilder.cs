using Tavizo.Frontend;
using Tavizo.Game;
using Tavizo.Platform;
using Tavizo.Services;

namespace Tavizo.Scenes;

/// <summary>The services object: the one object that survives every scene load, with the player data,
/// the service components and the music player.</summary>
public static class ServicesBuilder
{
    public const string ObjectName = "Services";

    public static SceneObject Build(Engine engine, CloudBackend? backend = null)
    {
        var services = engine.Create(ObjectName);
        engine.KeepAcrossLoads(services);
        services.Add<VornContainer>();
        services.Add(backend ?? new CloudBackend());
        services.Add<VornLocal>();
        services.Add<VornDatabase>().Client = backend?.Database;
        services.Add<VornDecoder>();
        services.Add<CheckedRuns>();
        services.Add<VornShare>();
        services.Add<VornADs>();
        // The desktop's ad clients: the in-house card in place of an ad network.
        services.Add<InHouseDisplayAds>();
        services.Add<InHouseVideoAds>();
        services.Add<VornAuth>();
        services.Add<VornStorage>();
        var music = services.Add<AudioSource>();
        music.Clip = Content.MenuSounds.Tune;
        music.Loop = true;
        DataHolder.musicPlayer = music;
        return services;
    }
}
