using Tessaro.Ads;
using Tessaro.Engine;
using Tessaro.Engine.Audio;
using Tessaro.Sound;
using Tessaro.Tempo;

namespace Tessaro.Scenes;

/// <summary>
/// Builds the object tagged "Audio": the note player with its audio source and clips, the ad
/// controller and the metronome's pump (which live the whole run with it) and the keep-alive component. The splash holds
/// the one that survives; the main scene holds a copy so that it also runs when loaded first (in
/// tests), and that copy removes itself whenever the first one is alive.
/// </summary>
internal static class AudioObject
{
    /// <summary>The interstitial's ad-unit identifier.</summary>
    public const string InterstitialUnit = "tessaro-interstitial";

    /// <summary>The banner's ad-unit identifier.</summary>
    public const string BannerUnit = "tessaro-banner";

    /// <summary>Creates the object as a root of the scene.</summary>
    public static SceneObject Build(Scene scene)
    {
        var audio = scene.Create("Audio");
        audio.Tag = DontDestroy.AudioTag;
        var source = audio.AddComponent<AudioSource>();
        var player = audio.AddComponent<AudioController>();
        player.myAudioSource = source;
        scene.Game.Services.Resolve<SoundLibrary>().AssignTo(player);

        var ads = audio.AddComponent<Admanager>();
        ads.appID = "tessaro-app";
        ads.bannerID = BannerUnit;
        ads.fullscreenID = InterstitialUnit;

        audio.AddComponent<MetronomePump>();
        audio.AddComponent<DontDestroy>();
        return audio;
    }
}
