using System.Numerics;
using Cindrel.Game.Flow;
using Cindrel.Game.Pages;
using Cindrel.Game.Services;
using Cindrel.Platform;

namespace Cindrel.Game.Scene;

/// <summary>
/// Builds the one scene that the window, the headless host and the benchmarks all use: every named
/// object, its place on the 1280 x 720 canvas, its art, and every button bound to its handler.
/// </summary>
public static class CindrelScene
{
    public static readonly Vector3 StarParticleHome = new(-5.02f, -1.49f, 0);
    public static readonly Vector3 StarParticleEnd = new(7.93f, 4.1f, 0);
    public static readonly Vector3 WinParticleHome = new(-4.62f, 3.84f, 0);
    public static readonly Vector3 WinParticleEnd = new(4.96f, 3.84f, 0);

    public static Platform.Scene Build(PlatformServices services, GameSettings settings)
    {
        var scene = new Platform.Scene(services);

        var managers = scene.CreateObject("GameManager");
        var pm = managers.AddComponent(new PageManager(settings));
        var press = managers.AddComponent(new buttonTransform());
        managers.AddComponent(new ButtonShake());
        managers.AddComponent(new Play.TypeAhead());
        pm.onSoundSprite = Art.SoundOn;
        pm.offSoundSprite = Art.SoundOff;
        pm.onMusicSprite = Art.MusicOn;
        pm.offMusicSprite = Art.MusicOff;
        pm.levelBox = Art.LevelBox;
        for (var i = 0; i < 10; i++)
        {
            pm.ratingStars[i] = Art.Star(i);
        }

        var ads = scene.CreateObject("Ads");
        ads.AddComponent(new BannerAds(settings));
        ads.AddComponent(new interstitialAds(settings));
        ads.AddComponent(new rewardedVideoAds(settings));

        var audio = scene.CreateObject("Audio");
        scene.CreateObject("clickSound", audio).AddComponent(new SoundSource("click"));
        scene.CreateObject("musicSound", audio).AddComponent(new SoundSource("music", loop: true));
        scene.CreateObject("winSound", audio).AddComponent(new SoundSource("win"));

        var canvas = scene.CreateObject("Canvas");
        canvas.LocalScale = new Vector3(1 / Platform.Scene.PixelsPerUnit, 1 / Platform.Scene.PixelsPerUnit, 1);
        canvas.Size = new Vector2(1280, 720);
        scene.Canvas = canvas;

        // Draw order is child order: later pages lie on top of earlier ones.
        var kit = new SceneKit(scene, press);
        NotebookLayout.BuildDesk(kit, canvas);
        NotebookLayout.BuildQuestionPage(kit, canvas, pm);
        NotebookLayout.BuildClock(kit, canvas);
        NotebookLayout.BuildCalculator(kit, canvas, pm);
        NotebookLayout.BuildHelp(kit, canvas);
        CoverLayout.BuildCover(kit, canvas, pm);
        CoverLayout.BuildHomeButtons(kit, canvas, pm);
        WinDialogLayout.Build(kit, canvas, pm);
        // Over the win dialog: its level button opens this page on top, and closing it shows the dialog again.
        LevelPageLayout.Build(kit, canvas, pm);
        HintLayout.Build(kit, canvas, pm);
        DialogLayout.Build(kit, canvas, pm);

        // The two effects live in world space, above the canvas.
        var star = scene.CreateObject("MagicalParticle_Star");
        star.LocalPosition = StarParticleHome;
        star.AddComponent(new ParticleEffect("star-trail"));
        star.AddComponent(new ParticleFlight(StarParticleEnd, 12));
        var win = scene.CreateObject("WinDialogParticle");
        win.LocalPosition = WinParticleHome;
        win.AddComponent(new ParticleEffect("win-burst"));
        win.AddComponent(new ParticleFlight(WinParticleEnd, 8));
        return scene;
    }
}
