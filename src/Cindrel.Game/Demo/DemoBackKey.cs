using Cindrel.Platform;

namespace Cindrel.Game.Demo;

/// <summary>
/// The demo screen is opened on its own, with no notebook behind it to go back to, so the back key
/// quits, as closing the window does. A services screen open over it takes the key first.
/// </summary>
public sealed class DemoBackKey : Component
{
    public override void Update(float dt)
    {
        if (Platform.Input.BackKeyDown)
        {
            Platform.App.Quit();
        }
    }
}
