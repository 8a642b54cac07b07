using Cindrel.Platform;

namespace Cindrel.Game.Pages;

/// <summary>The part of a page an animated quantity moves, and so where it is written.</summary>
public enum Part
{
    /// <summary>The page's X scale.</summary>
    Width,

    /// <summary>The page's Y scale.</summary>
    Height,

    /// <summary>The page's X position (a strip that slides rather than grows).</summary>
    Slide,

    /// <summary>The X scale of each of the page's shadows.</summary>
    ShadowWidth,

    /// <summary>The Y scale of each of the page's shadows.</summary>
    ShadowHeight,

    /// <summary>The alpha of each of the page's black shadow pictures.</summary>
    ShadowAlpha,
}

/// <summary>
/// One row of a page's motion: the quantity's start, its rates per second while shown and while
/// hidden (signed: a negative show rate shrinks while shown), its range, and whether it glides
/// while shown or stands at its top.
/// </summary>
public readonly record struct Quantity(Part Part, float Start, float ShowRate, float HideRate, float Min, float Max, bool SnapsWhileShown = false)
{
    public Quantity(Part part, float start, float rate, float min, float max)
        : this(part, start, rate, rate, min, max)
    {
    }
}

/// <summary>
/// A page's animated quantities, all driven by the page's one show flag and stepped by the one
/// piece of code here: while shown each moves by its show rate, while hidden back by its hide
/// rate, clamped into its range so it lands exactly on an end.
/// </summary>
public sealed class AnimationTable
{
    private readonly Func<bool> shown;
    private readonly Quantity[] rows;
    private readonly float[] values;
    private readonly SceneObject page;
    private readonly SceneObject[] shadows;
    private readonly Image[] shadowPictures;

    public AnimationTable(Func<bool> shown, IReadOnlyList<Quantity> rows, SceneObject page, params SceneObject[] shadows)
    {
        this.shown = shown;
        this.rows = [.. rows];
        values = [.. rows.Select(r => r.Start)];
        this.page = page;
        this.shadows = shadows;
        shadowPictures = [.. shadows.Select(s => s.GetComponent<Image>() ?? throw new InvalidOperationException($"\"{s.Name}\" carries no Image"))];
    }

    /// <summary>The value of the page's quantity of that part.</summary>
    public float this[Part part]
    {
        get
        {
            for (var i = 0; i < rows.Length; i++)
            {
                if (rows[i].Part == part)
                {
                    return values[i];
                }
            }
            throw new ArgumentOutOfRangeException(nameof(part), part, "this page does not animate that part");
        }
    }

    /// <summary>Moves every quantity one frame toward the end its flag names, then writes them all.</summary>
    public void Step(float dt)
    {
        var on = shown();
        for (var i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            values[i] = on && row.SnapsWhileShown
                ? row.Max
                : Mathf.Clamp(on ? values[i] + (row.ShowRate * dt) : values[i] - (row.HideRate * dt), row.Min, row.Max);
        }
        Write();
    }

    /// <summary>Writes every quantity as it stands, as a page does when it first starts.</summary>
    public void Write()
    {
        for (var i = 0; i < rows.Length; i++)
        {
            var value = values[i];
            switch (rows[i].Part)
            {
                case Part.Width:
                    page.LocalScale = page.LocalScale with { X = value };
                    break;
                case Part.Height:
                    page.LocalScale = page.LocalScale with { Y = value };
                    break;
                case Part.Slide:
                    page.LocalPosition = page.LocalPosition with { X = value };
                    break;
                case Part.ShadowWidth:
                    foreach (var shadow in shadows)
                    {
                        shadow.LocalScale = shadow.LocalScale with { X = value };
                    }
                    break;
                case Part.ShadowHeight:
                    foreach (var shadow in shadows)
                    {
                        shadow.LocalScale = shadow.LocalScale with { Y = value };
                    }
                    break;
                case Part.ShadowAlpha:
                    foreach (var picture in shadowPictures)
                    {
                        picture.Color = new Color4(0, 0, 0, value);
                    }
                    break;
                default:
                    throw new InvalidOperationException($"unknown part {rows[i].Part}");
            }
        }
    }
}
