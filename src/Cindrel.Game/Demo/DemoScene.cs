/*
 * Assembles the demo scene in code: one object carries the service, counter, button and back-key
 * components, and a canvas carries the visible page. The two halves meet in the PlayGameUI
 * component, whose methods become the button handlers and whose label field is filled from the
 * page. The same buttonTransform goes to the managers object and to the SceneKit that makes the
 * controls.
 */
using System.Numerics;
using Cindrel.Game.Pages;
using Cindrel.Game.Scene;
using Cindrel.Game.Services;
using Cindrel.Platform;

namespace Cindrel.Game.Demo;

/// <summary>
/// The small game-services demo: a points counter on a notebook page, a restart that posts the
/// points, the achievement buttons and the two screens. A scene of its own; the puzzle game never
/// refers to it.
/// </summary>
public static class DemoScene
{
    public static Platform.Scene Build(PlatformServices services, GameSettings settings)
    {
        var scene = new Platform.Scene(services);
        var managers = scene.CreateObject("PlayGames");
        var press = managers.AddComponent(new buttonTransform());
        managers.AddComponent(new PlayGamesScript());
        managers.AddComponent(new PlayGamesManager(settings));
        var ui = managers.AddComponent(new PlayGameUI(settings));
        managers.AddComponent(new DemoBackKey());

        var canvas = scene.CreateObject("Canvas");
        // Lets everything under the canvas be laid out in pixels: its 1280 by 720 shrinks to scene
        // units by PixelsPerUnit.
        canvas.LocalScale = new Vector3(1 / Platform.Scene.PixelsPerUnit, 1 / Platform.Scene.PixelsPerUnit, 1);
        canvas.Size = new Vector2(1280, 720);
        scene.Canvas = canvas;

        var kit = new SceneKit(scene, press);
        kit.Picture("DemoDesk", canvas, Art.Desk, 0, 0, 1280, 720);
        var page = kit.Picture("DemoPage", canvas, Art.PaperRuled, 0, 0, 900, 620);
        kit.Label("DemoTitle", page, "Game services demo", 0, 250, 800, 70, 54, Palette.Red);
        kit.Label("PointsCaption", page, "Points", 0, 170, 400, 50, 34, Palette.Pencil);
        var points = kit.Label("PointsText", page, "0", 0, 95, 400, 100, 96, Palette.Ink);
        // PlayGameUI writes to this label without a null check, so it has to be set before the
        // first point is counted or posted.
        ui.pointsTxt = points.GetComponent<TextLabel>()!;

        // Columns at -160 and 160 with 280-wide buttons leave a gap of 40; rows 95 apart with
        // 76-high buttons leave 19.
        kit.Button("Button_getPoint", page, Art.Pill, -160, -30, 280, 76, ui.GetPoint, caption: "+1 point", captionSize: 34, captionColour: Palette.Ink);
        kit.Button("Button_restart", page, Art.Pill, 160, -30, 280, 76, ui.Restart, caption: "Post & restart", captionSize: 34);
        kit.Button("Button_increment", page, Art.Pill, -160, -125, 280, 76, ui.Increment, caption: "Achievement +5", captionSize: 30);
        kit.Button("Button_unlock", page, Art.Pill, 160, -125, 280, 76, ui.Unlock, caption: "Unlock", captionSize: 34);
        kit.Button("Button_achievements", page, Art.Pill, -160, -220, 280, 76, ui.ShowAchievements, caption: "Achievements", captionSize: 32);
        kit.Button("Button_leaderboards", page, Art.Pill, 160, -220, 280, 76, ui.ShowLeaderboards, caption: "Leaderboards", captionSize: 32);
        return scene;
    }
}
