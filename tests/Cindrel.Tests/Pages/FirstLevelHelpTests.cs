using Cindrel.Game.Flow;
using Cindrel.Game.Pages;
using Cindrel.Headless;
using Cindrel.Platform;
using Cindrel.Tests.Support;

namespace Cindrel.Tests.Pages;

/// <summary>The first level's pointer to the calculator sits where it hides nothing of the question.</summary>
public class FirstLevelHelpTests
{
    [Fact]
    public void The_help_note_covers_neither_the_picture_nor_the_prompt_nor_a_button()
    {
        var host = new HeadlessHost(MemoryStore.With(("UnlockedLevel", 1)));
        host.Press("Button_start");
        host.StepUntil(() => host.Get<CalculatorScript>().CalculatorXScale == 1 && !host.Obj("NoteBookShadow").ActiveInHierarchy, maxFrames: 600);
        Assert.True(host.IsActive("HelpScreen"));
        var help = host.Obj("HelpScreen");
        var question = host.Obj(SaveKeys.QuestionName(1));
        foreach (var part in new[] { "HelpBubble", "HelpText", "HelpArrow" })
        {
            var box = CanvasLayout.Rect(host.Obj(part));
            foreach (var (obj, drawn) in DrawnObjects.Under(host.Scene.Canvas!))
            {
                // The arrow reaches across the spine, so both pages (and the right one's shadow) lie under it.
                if (obj.Parent == help || obj == help || obj.Name is "LeftPage" or "BlankPageImage" or "BlankPageShadow")
                {
                    continue;
                }
                // The prompt is written along the bottom of its question's box, as many lines as it
                // needs at a generous 0.6 of its size a letter.
                var prompt = question.GetComponent<TextLabel>()!;
                var lines = MathF.Ceiling(prompt.Text.Length * prompt.FontSize * 0.6f / drawn.Width);
                var rect = obj == question ? drawn with { Height = prompt.FontSize * 1.15f * lines } : drawn;
                var holds = rect.Left <= box.Left && rect.Right >= box.Right && rect.Bottom <= box.Bottom && rect.Top >= box.Top;
                var overlaps = rect.Left < box.Right && rect.Right > box.Left && rect.Bottom < box.Top && rect.Top > box.Bottom;
                Assert.False(overlaps && !holds, $"{part} ({box}) covers {obj.Name} ({rect})");
            }
        }
    }
}
