using Cindrel.Platform;

namespace Cindrel.Game.Pages;

/// <summary>
/// Dims the page under a modal one as it comes in, so the buttons it blocks no longer look live:
/// the modal sheet darkens with the page's own shadow, which fades in and out with it.
/// </summary>
public sealed class ModalDim(string shadowName) : Component
{
    public const float Depth = 0.8f;

    private Image sheet = null!;
    private Image shadow = null!;

    public override void Awake()
    {
        sheet = GameObject.GetComponent<Image>()!;
        shadow = GameObject.Parent?.FindChild(shadowName)?.GetComponent<Image>()
            ?? throw new InvalidOperationException($"no shadow {shadowName} beside {GameObject}");
    }

    public override void Update(float dt) => sheet.Color = new Color4(0, 0, 0, shadow.Color.A * Depth);
}
