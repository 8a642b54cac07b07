/*
 * Exercises Scene without a running game: NewScene takes only the services of a headless host, and
 * the tests drive the phases by hand. Where components or routines take part, the order is Wake,
 * StartAll, Step and then EndOfFrame. Probe writes down the calls it receives, so a test can
 * compare what ran and in which order. The remaining tests cover look changes, lookup by path,
 * world positions and clicks, and the last one checks the header bytes of an encoded PNG.
 */
using System.Collections;
using System.Numerics;
using Cindrel.Headless;
using Cindrel.Platform;

namespace Cindrel.Tests.Engine;

public class SceneTests
{
    private sealed class Probe : Component
    {
        /// <summary>
        /// Kept in call order, so comparing the whole list catches a missing, repeated or misplaced
        /// call alike.
        /// </summary>
        public List<string> Calls { get; } = [];
        /// <summary>
        /// Runs inside Start, after the call is recorded, which lets a test change the scene in the
        /// middle of the start phase.
        /// </summary>
        public Action? OnStart { get; init; }

        public override void Awake() => Calls.Add("awake");

        public override void Start()
        {
            Calls.Add("start");
            OnStart?.Invoke();
        }

        public override void Update(float dt) => Calls.Add($"update {dt}");
    }

    private static Scene NewScene() => new(new HeadlessHost(boot: false).Services);

    /// <summary>Every change a renderer draws, made once to a new value and once more to the same value.</summary>
    public static TheoryData<string> LookChanges() =>
    [
        "shown", "moved", "scaled", "resized", "pivoted", "picture", "picture colour",
        "text", "text colour", "font size", "alignment", "vertical alignment", "face", "effect played",
    ];

    [Theory]
    [MemberData(nameof(LookChanges))]
    public void The_look_version_rises_with_each_visible_change_and_not_for_the_same_value(string change)
    {
        var scene = NewScene();
        var o = scene.CreateObject("A");
        var image = o.AddComponent(new Image());
        var label = o.AddComponent(new TextLabel("7"));
        var effect = o.AddComponent(new ParticleEffect("win-burst"));
        // The delegate is run twice, so each arm must set the same value both times. "picture"
        // builds a new Sprite on each run and passes only if sprites are compared by value. The
        // last arm takes whatever name is left, so a name added to LookChanges needs an arm of its
        // own.
        Action make = change switch
        {
            "shown" => () => o.SetActive(false),
            "moved" => () => o.LocalPosition = new Vector3(3, 4, 0),
            "scaled" => () => o.LocalScale = new Vector3(0.5f, 1, 1),
            "resized" => () => o.Size = new Vector2(10, 20),
            "pivoted" => () => o.Pivot = Vector2.Zero,
            "picture" => () => image.Sprite = new Sprite("desk"),
            "picture colour" => () => image.Color = new Color4(1, 1, 1, 0.5f),
            // A new string of the same letters is the same text.
            "text" => () => label.Text = string.Concat("4", "2"),
            "text colour" => () => label.Color = Color4.White,
            "font size" => () => label.FontSize = 40,
            "alignment" => () => label.Align = HorizontalAlign.Left,
            "vertical alignment" => () => label.VerticalAlign = VerticalAlign.Top,
            "face" => () => label.Face = FontFace.Sans,
            _ => effect.Play,
        };
        // Read after the components are added, so that only make() can account for a difference.
        var before = scene.LookVersion;
        make();
        var after = scene.LookVersion;
        make();
        Assert.True(after != before, $"{change}: the look version did not rise");
        Assert.Equal(after, scene.LookVersion);
        // Playing an effect that already plays changes nothing, but stopping it does, so the
        // version has to move once more.
        if (change == "effect played")
        {
            effect.Stop();
            Assert.NotEqual(after, scene.LookVersion);
        }
    }

    [Fact]
    public void Start_runs_once_for_a_component_another_start_step_deactivates_and_never_on_reactivation()
    {
        var scene = NewScene();
        var a = scene.CreateObject("A");
        var b = scene.CreateObject("B");
        // A's start hides B before B's start has run, as the page manager does with the win dialog.
        var probeA = a.AddComponent(new Probe { OnStart = () => b.SetActive(false) });
        var probeB = b.AddComponent(new Probe());
        scene.Wake();
        scene.StartAll();
        // B is inactive here, so it gets no "update 0.5". Its start has run all the same, and
        // after reactivation it gets just "update 0.25", with no second start.
        scene.Step(0.5f);
        b.SetActive(true);
        scene.Step(0.25f);

        Assert.Equal(["awake", "start", "update 0.5", "update 0.25"], probeA.Calls);
        Assert.Equal(["awake", "start", "update 0.25"], probeB.Calls);
    }

    [Fact]
    public void Components_under_an_inactive_parent_are_not_stepped()
    {
        var scene = NewScene();
        var parent = scene.CreateObject("Parent");
        var child = scene.CreateObject("Child", parent);
        var probe = child.AddComponent(new Probe());
        scene.Wake();
        scene.StartAll();
        parent.SetActive(false);
        scene.Step(1);
        // The child's own flag stays true when the parent is hidden; it is ActiveInHierarchy that
        // takes the parents into account and agrees with what gets stepped.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.DoesNotContain("update 1", probe.Calls);
    }

    [Fact]
    public void Find_sees_active_objects_only_and_walks_paths_of_active_children()
    {
        var scene = NewScene();
        var page = scene.CreateObject("Page");
        var button = scene.CreateObject("LevelButton7", page);
        var box = scene.CreateObject("Box", button);
        var twin = scene.CreateObject("Twin");
        var twin2 = scene.CreateObject("Twin");

        // A path without a leading slash may begin at an object of any depth, here a child of
        // Page. With the slash it must begin at a root, so "/Page" is found and "/LevelButton7" is
        // not.
        Assert.Same(box, scene.Find("LevelButton7/Box"));
        Assert.Same(box, scene.Find("Page/LevelButton7/Box"));
        Assert.Same(page, scene.Find("/Page"));
        Assert.Null(scene.Find("/LevelButton7"));
        Assert.Null(scene.Find("LevelButton7/Star1"));
        // Of two active objects with the same name, the one created first wins; once it is hidden,
        // the search goes on to the second.
        Assert.Same(twin, scene.Find("Twin"));

        twin.SetActive(false);
        Assert.Same(twin2, scene.Find("Twin"));
        page.SetActive(false);
        Assert.Null(scene.Find("LevelButton7"));
        Assert.Null(scene.Find("LevelButton7/Box"));
        page.SetActive(true);
        box.SetActive(false);
        Assert.Null(scene.Find("LevelButton7/Box"));
        Assert.Null(scene.Find("Nothing"));
    }

    [Fact]
    public void World_positions_follow_the_parent_chain_and_can_be_set_back()
    {
        var scene = NewScene();
        var root = scene.CreateObject("Root");
        root.LocalPosition = new Vector3(10, 20, 0);
        root.LocalScale = new Vector3(2, 4, 1);
        var child = scene.CreateObject("Child", root);
        child.LocalPosition = new Vector3(1, 1, 0);
        // The parent's scale applies before its position: 10 + 2 * 1 = 12 and 20 + 4 * 1 = 24.
        // Setting the world position undoes this: (14 - 10) / 2 = 2 and (28 - 20) / 4 = 2.
        Assert.Equal(new Vector3(12, 24, 0), child.WorldPosition);
        child.WorldPosition = new Vector3(14, 28, 0);
        Assert.Equal(new Vector3(2, 2, 0), child.LocalPosition);
    }

    [Fact]
    public void A_routine_waiting_for_the_end_of_the_frame_resumes_once_after_the_frame_and_can_be_stopped()
    {
        var scene = NewScene();
        scene.Wake();
        scene.StartAll();
        var log = new List<string>();
        IEnumerator Body()
        {
            log.Add("started");
            yield return WaitForEndOfFrame.Instance;
            log.Add("resumed");
        }
        // The body runs up to its first yield inside this call. Step leaves it waiting, the first
        // EndOfFrame resumes it to its end, and the second finds nothing left to resume.
        scene.StartRoutine(Body());
        Assert.Equal(["started"], log);
        scene.Step(0.1f);
        Assert.Equal(["started"], log);
        scene.EndOfFrame();
        scene.EndOfFrame();
        Assert.Equal(["started", "resumed"], log);

        // Body() gives a fresh enumerator, so "started" is logged a third time in all; after Stop
        // no "resumed" may follow.
        var stopped = scene.StartRoutine(Body());
        stopped.Stop();
        scene.EndOfFrame();
        Assert.Equal(["started", "resumed", "started"], log);
    }

    [Fact]
    public void A_click_selects_the_button_before_its_handler_runs()
    {
        var scene = NewScene();
        var obj = scene.CreateObject("Num7");
        string? seen = null;
        // The selection is read inside the handler, since a check after the click could not tell
        // which of the two came first.
        obj.AddComponent(new Button()).Bind(() => seen = scene.SelectedObject?.Name);
        scene.Click(obj);
        Assert.Equal("Num7", seen);
    }

    [Fact]
    public void The_png_encoder_writes_a_24_bit_image_of_the_given_size()
    {
        // Width and height differ so that swapping them would show in the header.
        using var image = new RgbImage(3, 2);
        image.Pixels[0] = 255;
        var png = PngEncoder.Encode(image);
        // After the 8-byte signature come the chunk's 4-byte length and its name at 12, then width
        // at 16 and height at 20, both big-endian. Byte 24 is the bit depth and byte 25 the colour
        // type, where 2 means RGB: 3 channels of 8 bits make 24.
        Assert.Equal([137, 80, 78, 71, 13, 10, 26, 10], png[..8]);
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(png, 12, 4));
        Assert.Equal(3, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(2, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        Assert.Equal(8, png[24]);
        Assert.Equal(2, png[25]);
    }
}
