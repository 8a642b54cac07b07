namespace Cindrel.Platform;

/// <summary>
/// The order every host keeps: wake, start, then per frame the step, the drawing, the routines
/// that wait for the end of the frame, and one commit of the store for everything the frame
/// (and the handlers before it) wrote. The scene catches what its handlers and routines throw,
/// so a fault in one never keeps the frame from its one whole commit.
/// </summary>
public sealed class GameLoop(Scene scene, Action commit)
{
    public Scene Scene { get; } = scene;

    /// <summary>
    /// The most one frame hands the scene, so that a stall (the start-up, a dragged window, a
    /// suspended process) reaches the game as one ordinary step rather than a jump in time.
    /// </summary>
    public float LongestStep { get; init; } = float.PositiveInfinity;

    /// <summary>The elapsed seconds the last frame handed the scene.</summary>
    public float LastStep { get; private set; }

    public void Boot()
    {
        Scene.Wake();
        commit();
        Scene.StartAll();
        commit();
    }

    public void Frame(float dt, Action? draw = null)
    {
        LastStep = MathF.Min(dt, LongestStep);
        Scene.Step(LastStep);
        draw?.Invoke();
        Scene.EndOfFrame();
        commit();
    }

    /// <summary>Commits what handlers wrote outside a frame, such as at quit.</summary>
    public void Commit() => commit();
}
