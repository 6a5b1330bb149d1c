/*
 * Checks how a parsed script drives a runtime through HeadlessRunner: what the pointer shows on a
 * given frame, which clicks land, and how a run stops with a failure. A test sets up the runtime
 * and scene first, then calls Play, which parses the text, installs the player's pointer as the
 * input source and runs to the end before it returns. PointerRecorder logs the pointer during that
 * run, and the tests compare its list, the frame count or the player's Failure with the expected
 * values. xUnit builds a new instance for each test case, so frame numbers start again from 1.
 */
using System.Numerics;
using Knockabout.Desktop.Hosting;
using Knockabout.Engine.Input;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Time;
using Knockabout.Engine.UI;

namespace Knockabout.Desktop.Tests.Hosting;

public sealed class ScriptPlayerTests : IDisposable
{
    private readonly Runtime _rt = new() { ThrowOnBehaviourException = true };
    private readonly PointerRecorder _recorder;

    /// <summary>
    /// Field initialisers run before this body, so the runtime already exists when the recorder's
    /// scene object, which is given no runtime, is created.
    /// </summary>
    public ScriptPlayerTests() => _recorder = new SceneObject("recorder").AddComponent<PointerRecorder>();

    public void Dispose() => _rt.Dispose();

    /// <summary>What the pointer looked like to behaviours, frame by frame.</summary>
    private sealed class PointerRecorder : Behaviour
    {
        public List<string> Frames { get; } = new();

        protected override void Update()
        {
            // Down and up are tested before held, so a frame where held is true as well is still
            // labelled by its edge.
            var edge = Input.PointerDown ? "down" : Input.PointerUp ? "up" : Input.PointerHeld ? "held" : "-";
            Frames.Add($"{Time.FrameCount}:{edge}@{Input.PointerPosition.X},{Input.PointerPosition.Y}");
        }
    }

    /// <summary>
    /// Plays the game's part in a bone lookup: a null point makes the lookup return false with the
    /// given reason, and Asked keeps the arguments so a test can see what the script passed.
    /// </summary>
    private sealed class FakeTargets(Vector2? point, string failure = "") : IScriptTargets
    {
        public List<(int, BoneId)> Asked { get; } = new();

        public bool TryGetBonePoint(int characterIndex, BoneId bone, out Vector2 canvasPoint, out string why)
        {
            Asked.Add((characterIndex, bone));
            canvasPoint = point ?? default;
            why = failure;
            return point is not null;
        }
    }

    /// <summary>
    /// Scene objects, targets and stored values must be set up before this call, because the script
    /// has already run when it returns.
    /// </summary>
    private ScriptPlayer Play(string text)
    {
        var player = new ScriptPlayer(Script.Parse(text, "s.txt"));
        // The source has to be set before the run, or behaviours would not see the script's
        // pointer.
        _rt.Input.Source = player.Pointer;
        HeadlessRunner.Run(_rt, player, null);
        return player;
    }

    [Fact]
    public void Play_TapBetweenFrames_PressedForOneFrameThenReleased()
    {
        var p = Play("frames 2\ntap 100 200\nframes 1");
        Assert.True(p.IsFinished);
        Assert.Null(p.Failure);
        // Frames 1 and 2 are the first wait, the tap takes frame 3, its release shows on frame 4
        // during the second wait, and frame 5 still runs after the last command.
        Assert.Equal(["1:-@0,0", "2:-@0,0", "3:down@100,200", "4:up@100,200", "5:-@100,200"], _recorder.Frames);
    }

    [Fact]
    public void Play_PressMoveRelease_TakeEffectOnTheNextFrame()
    {
        // Both moves run in the gap between frames 1 and 2, so frame 2 sees only the second one.
        // The closing release needs no wait after it, as one more frame runs and shows it.
        Play("press 10 20\nframes 1\nmove 30 40\nmove 50 60\nframes 1\nrelease");
        Assert.Equal(["1:down@10,20", "2:held@50,60", "3:up@50,60"], _recorder.Frames);
    }

    [Fact]
    public void Play_Back_RaisedOnceAtTheStartOfTheNextFrame()
    {
        var frames = new List<int>();
        // The handler notes the frame count at the moment of the event: 2 means that the back
        // command, reached after frame 1, is raised once frame 2 is being counted.
        _rt.BackPressed += () => frames.Add(_rt.Clock.FrameCount);
        var p = Play("frames 1\nback\nframes 2");
        Assert.Null(p.Failure);
        Assert.Equal([2], frames);
    }

    /// <summary>
    /// The counts rest on a step of 1/60 second of real time, so wait 0.5 holds for 30 frames.
    /// </summary>
    [Theory]
    [InlineData("wait 1", 60)]
    [InlineData("wait 0.5", 30)]
    [InlineData("wait 0", 0)]
    [InlineData("frames 7", 7)]
    [InlineData("frames 0", 0)]
    public void Play_Waits_HoldForTheirRealTimeOrFrames(string wait, int heldFrames)
    {
        Play($"press 1 1\n{wait}\nrelease");
        // The press is seen on frame 1 (or not at all when nothing waits) and the release right after the wait.
        var held = _recorder.Frames.Count(f => f.Contains(":down@") || f.Contains(":held@"));
        Assert.Equal(heldFrames, held);
        // With a zero wait, press and release both happen before frame 1, so no edge is seen, yet
        // the position has still moved to 1,1.
        Assert.EndsWith(heldFrames == 0 ? ":-@1,1" : ":up@1,1", _recorder.Frames[^1]);
    }

    [Fact]
    public void Play_WaitUnderTimeScaleZero_StillCountsRealTime()
    {
        // A scale of zero stops game time, so a wait measured on it would not end. The 61 frames
        // are 60 of waiting plus one for the release.
        _rt.Clock.TimeScale = 0;
        Play("press 1 1\nwait 1\nrelease");
        Assert.Equal(61, _rt.Clock.FrameCount);
        Assert.Equal(0f, _rt.Clock.Time);
    }

    /// <summary>A 200 × 100 button centred on (x, y) of the canvas (y down), counting its clicks.</summary>
    private static Func<int> MakeButton(string name, float x, float y, Transform? parent = null)
    {
        // Without a parent the button gets a canvas of its own, so two such calls make two
        // canvases.
        if (parent is null)
        {
            var canvas = SceneObject.CreateUI("Canvas");
            canvas.AddComponent<Canvas>();
            parent = canvas.Transform;
        }
        var obj = SceneObject.CreateUI(name, parent);
        // The anchor is the top left corner and UI y counts upwards, hence the negated y below:
        // (300, 500) is placed at (300, -500), and a script reaches it as 300 500.
        obj.RectTransform!.SetAnchors(new Vector2(0, 1));
        obj.RectTransform.AnchoredPosition = new Vector2(x, -y);
        obj.RectTransform.SizeDelta = new Vector2(200, 100);
        obj.AddComponent<Image>();
        var clicks = 0;
        obj.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        // The lambda reads the captured counter when it is called, so it gives the count after the
        // run.
        return () => clicks;
    }

    [Fact]
    public void Play_Click_TapsTheCentreOfTheNamedElement()
    {
        // A second button elsewhere shows that the name decides which one is tapped.
        var other = MakeButton("retryBtn", 540, 1500);
        var clicks = MakeButton("_closeButton", 300, 500);
        var p = Play("frames 1\nclick _closeButton\nframes 2");
        Assert.Null(p.Failure);
        Assert.Equal(1, clicks());
        Assert.Equal(0, other());
        Assert.Contains("2:down@300,500", _recorder.Frames);
    }

    [Fact]
    public void Play_ClickInactiveOrMissing_FailsWithLineAndName()
    {
        var hidden = SceneObject.CreateUI("Canvas");
        hidden.AddComponent<Canvas>();
        MakeButton("crossBtn", 300, 500, hidden.Transform);
        // Only the parent is switched off, and the button counts as inactive through it. The frame
        // count of 1 below shows that the failure ends the run before the last wait starts.
        hidden.SetActive(false);
        var p = Play("frames 1\nclick crossBtn\nframes 5");
        Assert.Equal("s.txt:2: click crossBtn: no active UI element is named 'crossBtn'", p.Failure?.ToString());
        Assert.Equal(1, _rt.Clock.FrameCount);
    }

    [Fact]
    public void Play_ClickOffCanvas_Fails()
    {
        // X = 2000 lies beyond the canvas width of 1080, so the element is found by name but its
        // centre cannot be tapped.
        MakeButton("farBtn", 2000, 500);
        var p = Play("click farBtn");
        Assert.Equal("s.txt:1: click farBtn: 'farBtn' is off the canvas (its centre is at 2000, 500)", p.Failure?.ToString());
    }

    [Fact]
    public void Play_PressBone_PressesAtThePointTheGameGives()
    {
        var targets = new FakeTargets(new Vector2(300, 400));
        _rt.ScriptTargets = targets;
        var p = Play("pressbone 2 LeftHand\nframes 1\nrelease");
        Assert.Null(p.Failure);
        Assert.Equal([(2, BoneId.LeftHand)], targets.Asked);
        Assert.Equal(["1:down@300,400", "2:up@300,400"], _recorder.Frames);
    }

    [Theory]
    [InlineData(false, "s.txt:1: pressbone 0 Head: this build of the game offers no character targets")]
    [InlineData(true, "s.txt:1: pressbone 0 Head: only 0 characters are alive")]
    public void Play_PressBoneWithoutTarget_FailsWithReason(bool withTargets, string message)
    {
        // Without this assignment the runtime has no targets, which gives the first message. With
        // it, the end of the message is the reason that the targets object returned.
        if (withTargets)
            _rt.ScriptTargets = new FakeTargets(null, "only 0 characters are alive");
        var p = Play("pressbone 0 Head\nframes 3");
        Assert.Equal(message, p.Failure?.ToString());
    }

    [Fact]
    public void Play_SetPrefThenExpect_PassesOnTheStoredValues()
    {
        // The values cover a whole number, a decimal and a string. Ratio is checked only by the
        // script's own expectpref, the other two also by reading the store.
        var p = Play("setpref level 4\nsetpref ratio 0.5\nsetpref weapon \"Whip\"\nexpectpref level 4\nexpectpref ratio 0.5\nexpectpref weapon \"Whip\"");
        Assert.Null(p.Failure);
        Assert.Equal(4, _rt.Store.GetInt("level"));
        Assert.Equal("Whip", _rt.Store.GetString("weapon"));
    }

    [Theory]
    [InlineData("expectpref level 5", "expected 5, found 4")]
    [InlineData("expectpref level \"4\"", "expected \"4\", found 4")]
    [InlineData("expectpref level 4.0", "expected 4, found 4")] // a float 4 is not the integer 4
    [InlineData("expectpref name \"b\"", "expected \"b\", found \"a\"")]
    [InlineData("expectpref missing 0", "expected 0, found no value")]
    public void Play_ExpectPrefMismatch_FailsSayingWhatWasFound(string expect, string reason)
    {
        // Types count as much as values: level is stored as an integer, so the string "4" does not
        // match it. A missing key does not pass as 0 either.
        _rt.Store.SetInt("level", 4);
        _rt.Store.SetString("name", "a");
        var p = Play($"frames 1\n{expect}");
        Assert.Equal(2, p.Failure?.Line);
        Assert.EndsWith(reason, p.Failure!.Reason);
    }
}
