using Cindrel.Platform;

namespace Cindrel.Game.Pages;

/// <summary>What an animated quantity writes into its objects each frame.</summary>
public enum Channel
{
    ScaleX,
    ScaleY,
    PositionX,

    /// <summary>The alpha of a black shadow picture.</summary>
    ShadowAlpha,
}

/// <summary>How a quantity answers its page's flag.</summary>
public enum Motion
{
    /// <summary>Moves by its show rate while shown and back by its hide rate while hidden.</summary>
    Glide,

    /// <summary>Sits at its top while shown and only glides down while hidden.</summary>
    SnapWhileShown,
}

/// <summary>
/// One animated quantity of a page: its value, its rates per second (signed: a negative rate shrinks
/// while shown and grows while hidden), its range and the objects it drives.
/// The value is clamped into its range every step, so it lands exactly on an end.
/// </summary>
public sealed class AnimatedValue
{
    private readonly float rate;
    private readonly float hideRate;
    private readonly float min;
    private readonly float max;
    private readonly Motion motion;
    private readonly Channel channel;
    private readonly SceneObject[] targets;
    private readonly Image[] shadows;

    public AnimatedValue(float start, float rate, float hideRate, float min, float max, Channel channel, SceneObject[] targets, Motion motion = Motion.Glide)
    {
        Value = start;
        this.rate = rate;
        this.hideRate = hideRate;
        this.min = min;
        this.max = max;
        this.motion = motion;
        this.channel = channel;
        this.targets = targets;
        shadows = channel == Channel.ShadowAlpha
            ? [.. targets.Select(t => t.GetComponent<Image>() ?? throw new InvalidOperationException($"\"{t.Name}\" carries no Image"))]
            : [];
    }

    public float Value { get; private set; }

    public void Step(bool shown, float dt)
    {
        if (shown)
        {
            Value = motion == Motion.SnapWhileShown ? max : Mathf.Clamp(Value + (rate * dt), min, max);
        }
        else
        {
            Value = Mathf.Clamp(Value - (hideRate * dt), min, max);
        }
    }

    public void Write()
    {
        for (var i = 0; i < targets.Length; i++)
        {
            var target = targets[i];
            switch (channel)
            {
                case Channel.ScaleX:
                    target.LocalScale = target.LocalScale with { X = Value };
                    break;
                case Channel.ScaleY:
                    target.LocalScale = target.LocalScale with { Y = Value };
                    break;
                case Channel.PositionX:
                    target.LocalPosition = target.LocalPosition with { X = Value };
                    break;
                case Channel.ShadowAlpha:
                    shadows[i].Color = new Color4(0, 0, 0, Value);
                    break;
                default:
                    throw new InvalidOperationException($"unknown channel {channel}");
            }
        }
    }
}

/// <summary>
/// A page's declared animated quantities, all driven by the page's one show flag and stepped by
/// the one piece of code here.
/// </summary>
public sealed class AnimationTable(Func<bool> shown)
{
    private readonly List<AnimatedValue> rows = [];

    public bool Shown => shown();

    /// <summary>A quantity that moves at one rate both ways.</summary>
    public AnimatedValue Row(float start, float rate, float min, float max, Channel channel, params SceneObject[] targets) =>
        Add(new AnimatedValue(start, rate, rate, min, max, channel, targets));

    /// <summary>A quantity that comes at one rate and goes at another.</summary>
    public AnimatedValue Row(float start, (float Show, float Hide) rates, float min, float max, Channel channel, params SceneObject[] targets) =>
        Add(new AnimatedValue(start, rates.Show, rates.Hide, min, max, channel, targets));

    /// <summary>A quantity that stands at its top while shown and glides down at its rate when hidden.</summary>
    public AnimatedValue SnapRow(float start, float hideRate, float min, float max, Channel channel, params SceneObject[] targets) =>
        Add(new AnimatedValue(start, 0, hideRate, min, max, channel, targets, Motion.SnapWhileShown));

    /// <summary>Moves every quantity one frame toward the end its flag names, then writes them all.</summary>
    public void Step(float dt)
    {
        var on = shown();
        foreach (var row in rows)
        {
            row.Step(on, dt);
        }
        Write();
    }

    /// <summary>Writes every quantity as it stands, as a page does when it first starts.</summary>
    public void Write()
    {
        foreach (var row in rows)
        {
            row.Write();
        }
    }

    private AnimatedValue Add(AnimatedValue row)
    {
        rows.Add(row);
        return row;
    }
}
