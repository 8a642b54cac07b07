using System.Numerics;
using Cindrel.Platform;

namespace Cindrel.Game.Pages;

/// <summary>
/// Carries a particle effect in world space from wherever it was switched on to its end point and
/// stops exactly there, which is what the page manager waits for before putting it back.
/// </summary>
public sealed class ParticleFlight(Vector3 target, float unitsPerSecond) : Component
{
    private ParticleEffect? effect;

    public Vector3 Target { get; } = target;

    public override void Awake() => effect = GameObject.GetComponent<ParticleEffect>();

    public override void Update(float dt)
    {
        effect?.Play();
        var position = GameObject.WorldPosition;
        var toTarget = Target - position;
        var distance = toTarget.Length();
        var step = unitsPerSecond * dt;
        // Land on the target's exact floats rather than a sum that only comes close.
        GameObject.WorldPosition = distance <= step || distance == 0 ? Target : position + (toTarget / distance * step);
        if (GameObject.WorldPosition == Target)
        {
            effect?.Stop();
        }
    }
}
