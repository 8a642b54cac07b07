namespace Cindrel.Platform;

/// <summary>A particle effect; the renderer draws it in its <see cref="Style"/> while it plays.</summary>
public sealed class ParticleEffect : Component
{
    public ParticleEffect(string style) => Style = style;

    public string Style { get; }
    public bool IsPlaying { get; private set; }
    public int PlayCount { get; private set; }

    public void Play()
    {
        if (!IsPlaying)
        {
            PlayCount++;
            LookChanged();
        }
        IsPlaying = true;
    }

    public void Stop()
    {
        if (IsPlaying)
        {
            IsPlaying = false;
            LookChanged();
        }
    }
}
