/*
 * Swings one button around its resting place and puts it back when the time is up, the button goes
 * inactive or another shake begins.
 */
using System.Numerics;
using Cindrel.Platform;

namespace Cindrel.Game.Pages;

/// <summary>A short sideways shake of one button, the answer to pressing something that is locked.</summary>
public sealed class ButtonShake : Component
{
    public const float Seconds = 0.35f;
    private const float Reach = 8;

    private SceneObject? target;
    private Vector3 home;
    private float age;

    /// <summary>The button shaking now, or null.</summary>
    public SceneObject? Shaking => target;

    public void Shake(SceneObject button)
    {
        // Restores a button still in mid-swing first; otherwise a second press would record the
        // displaced position as home.
        Settle();
        target = button;
        home = button.LocalPosition;
        age = 0;
    }

    public override void Update(float dt)
    {
        if (target is null)
        {
            return;
        }
        age += dt;
        if (age >= Seconds || !target.ActiveInHierarchy)
        {
            Settle();
            return;
        }
        // The swing fades linearly: at 0.175 s the factor is 0.5, so the offset stays within 4 of
        // home.
        var offset = Reach * MathF.Sin(age * 55) * (1 - (age / Seconds));
        target.LocalPosition = home + new Vector3(offset, 0, 0);
    }

    private void Settle()
    {
        if (target is not null)
        {
            target.LocalPosition = home;
            target = null;
        }
    }
}
