using System.Numerics;
using Cindrel.Game.Pages;
using Cindrel.Platform;

namespace Cindrel.Game.Scene;

/// <summary>Small helpers that keep the layout files readable: one line per object.</summary>
internal sealed class SceneKit(Platform.Scene scene, buttonTransform press)
{
    public Platform.Scene Scene { get; } = scene;

    public SceneObject Obj(string name, SceneObject? parent, float x, float y, float w = 0, float h = 0)
    {
        var o = Scene.CreateObject(name, parent);
        o.LocalPosition = new Vector3(x, y, 0);
        o.Size = new Vector2(w, h);
        return o;
    }

    /// <summary>An object whose position is its left edge, so scaling x narrows it toward that edge.</summary>
    public SceneObject LeftPinned(string name, SceneObject? parent, float x, float y, float w, float h)
    {
        var o = Obj(name, parent, x, y, w, h);
        o.Pivot = new Vector2(0, 0.5f);
        return o;
    }

    public static Image Picture(SceneObject o, Sprite? sprite, Color4? colour = null, bool blocksClicks = true) =>
        o.AddComponent(new Image(sprite) { Color = colour ?? Color4.White, RaycastTarget = blocksClicks });

    public SceneObject Picture(string name, SceneObject parent, Sprite? sprite, float x, float y, float w, float h, Color4? colour = null, bool blocksClicks = true)
    {
        var o = Obj(name, parent, x, y, w, h);
        Picture(o, sprite, colour, blocksClicks);
        return o;
    }

    /// <summary>
    /// A sheet over the whole canvas that keeps clicks off whatever lies under a modal page, and
    /// dims it as the page's shadow (named) fades in.
    /// </summary>
    public SceneObject ModalBlocker(SceneObject root, string shadowName)
    {
        var sheet = Picture("ModalBlocker", root, Art.Shadow, 0, 0, 1280, 720, Palette.ShadowClear);
        sheet.AddComponent(new ModalDim(shadowName));
        return sheet;
    }

    /// <summary>A shadow image: black, its alpha animated by the page's animator.</summary>
    public SceneObject Shadow(string name, SceneObject parent, float x, float y, float w, float h, bool leftPinned = false)
    {
        var o = leftPinned ? LeftPinned(name, parent, x, y, w, h) : Obj(name, parent, x, y, w, h);
        Picture(o, Art.Shadow, Palette.ShadowClear, blocksClicks: false);
        return o;
    }

    public static TextLabel Text(SceneObject o, string text, float size, Color4 colour,
        HorizontalAlign align = HorizontalAlign.Center, FontFace face = FontFace.Hand, VerticalAlign vertical = VerticalAlign.Middle) =>
        o.AddComponent(new TextLabel(text) { FontSize = size, Color = colour, Align = align, Face = face, VerticalAlign = vertical });

    public SceneObject Label(string name, SceneObject parent, string text, float x, float y, float w, float h, float size, Color4 colour,
        HorizontalAlign align = HorizontalAlign.Center, FontFace face = FontFace.Hand)
    {
        var o = Obj(name, parent, x, y, w, h);
        Text(o, text, size, colour, align, face);
        return o;
    }

    /// <summary>A button with its background picture, bound to a handler and to the press feedback.</summary>
    public SceneObject Button(string name, SceneObject parent, Sprite background, float x, float y, float w, float h, Action onClick,
        Sprite? icon = null, string? caption = null, float captionSize = 30, Color4? captionColour = null)
    {
        var o = Picture(name, parent, background, x, y, w, h);
        o.AddComponent(new Platform.Button()).Bind(onClick).BindPress(press.mouseDown, press.mouseUp);
        if (icon is not null)
        {
            var side = MathF.Min(w, h) * 0.62f;
            var iconX = caption is null ? 0 : (-w / 2) + (h / 2);
            Picture(name + "Icon", o, icon, iconX, 0, side, side, Palette.Pencil, blocksClicks: false);
        }
        if (caption is not null)
        {
            var left = icon is null ? 0 : h * 0.35f;
            Label(name + "Caption", o, caption, left, 0, w - (icon is null ? 16 : h), h, captionSize, captionColour ?? Palette.Pencil);
        }
        return o;
    }

    /// <summary>A switch whose own picture is the on or off state, so the handler can swap it.</summary>
    public SceneObject SwitchButton(string name, SceneObject parent, Sprite state, float x, float y, Action onClick, float side = 78)
    {
        // A round plate behind the switch, only for the look; the switch's own picture is its state.
        Picture(name + "Plate", parent, Art.Round, x, y, side, side, blocksClicks: false);
        var o = Button(name, parent, state, x, y, side * 0.62f, side * 0.62f, onClick);
        o.GetComponent<Image>()!.Color = Palette.Pencil;
        return o;
    }

    public SceneObject RoundButton(string name, SceneObject parent, Sprite icon, float x, float y, Action onClick, float side = 78) =>
        Button(name, parent, Art.Round, x, y, side, side, onClick, icon);
}
