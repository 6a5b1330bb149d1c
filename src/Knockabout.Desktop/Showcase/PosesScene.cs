/*
 * Shows one person per Anims value, a page at a time. Build creates all people, labels, floors and
 * seats up front and stores the cells in enum order, so a cell's index divided by the page size
 * gives its page wherever it is needed. Update turns elapsed time into a page and calls ShowPage
 * when it changes, which switches people on or off and moves the camera. LateUpdate then places
 * the labels through that camera. CellOrigin gives the layout to both Build and ShowPage, so the
 * camera follows any change to the grid's spacing.
 */
using System.Numerics;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;
using Knockabout.Game;
using Knockabout.Game.Audio;
using Knockabout.Game.Characters;
using Knockabout.Game.Flow;
using EColor = Knockabout.Engine.Rendering.Color;

namespace Knockabout.Desktop.Showcase;

/// <summary>
/// The pose gallery for tuners: every <see cref="Anims"/> state on a man, in a grid of shelves,
/// each with its name under it, moving as it does in a level. The grid is shown a page of
/// <see cref="Columns"/> × <see cref="Rows"/> at a time, turning every <see cref="PageSeconds"/>
/// of real time; a seated pose gets a seat, a floor pose a floor.
/// </summary>
public sealed class PosesScene : Behaviour
{
    public const string SceneName = "poses";
    public const int Columns = 4;
    public const int Rows = 5;
    public const float PageSeconds = 4f;

    private const float CellWidth = 1.8f;
    private const float CellHeight = 2.55f;
    private const float SeatHeight = 0.42f;

    /// <summary>
    /// The list index carries meaning: index / (Columns * Rows) is the page, so cells must be added
    /// in enum order with none skipped. LabelAt is a world point, projected to the canvas while its
    /// page is shown.
    /// </summary>
    private readonly List<(SceneObject Person, Text Label, Vector3 LabelAt)> _cells = new();
    private Camera? _camera;
    private Text? _title;
    /// <summary>
    /// No page has the number -1, so the first Update calls ShowPage whichever page it works out,
    /// and until then LateUpdate keeps every label hidden.
    /// </summary>
    private int _page = -1;
    private float _elapsed;

    /// <summary>
    /// Rounds up, so a part-filled last page still counts: with 20 cells a page, 40 values give 59
    /// / 20 = 2 pages and 41 give 60 / 20 = 3.
    /// </summary>
    public static int PageCount => (Enum.GetValues<Anims>().Length + Columns * Rows - 1) / (Columns * Rows);

    public static PosesScene Build(Runtime runtime)
    {
        runtime.MakeCurrent();
        CharacterTemplates.Register(runtime.Templates);
        runtime.GetSystem<RenderSettings>().Skybox = GameSkies.Day();
        new SceneObject(nameof(SoundManager)).AddComponent<SoundManager>();

        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var camera = camObj.AddComponent<Camera>();
        // Seen from 24 m away, where ShowPage puts the camera, a vertical angle of 32° spans about
        // 13.8 m, just over the 12.75 m of five shelves. More rows or taller cells need a wider
        // angle or a greater distance.
        camera.FieldOfView = 32f;

        var sun = new SceneObject("Sun");
        sun.AddComponent<Light>().Intensity = 1.05f;
        sun.Transform.Forward = Vector3.Normalize(new Vector3(0.35f, -0.8f, 0.45f));

        var canvas = SceneObject.CreateUI("Poses Canvas");
        canvas.AddComponent<Canvas>();
        canvas.RectTransform!.Stretch();

        var gallery = new SceneObject("Poses").AddComponent<PosesScene>();
        // Must be set before the first Update, because ShowPage uses the camera without a null
        // check.
        gallery._camera = camera;
        gallery._title = Label(canvas.Transform, "Title", 56f);
        gallery._title.RectTransform!.SetAnchors(new Vector2(0.5f, 1f));
        gallery._title.RectTransform.AnchoredPosition = new Vector2(0f, -60f);

        var shelf = new Material(EColor.FromHex("#B9A58A"), "Shelf");
        var seat = new Material(EColor.FromHex("#7A5236"), "Seat");
        var water = new Material(EColor.FromHex("#4FA3E0A0"), "Water") { Transparent = true };
        var poses = PoseSet.Current;
        var anims = Enum.GetValues<Anims>();
        for (var i = 0; i < anims.Length; i++)
        {
            // Index 27 gives page 1, row 7 / 4 = 1 and column 3. The column can skip the page step
            // because a page holds a whole number of rows.
            var (page, row, column) = (i / (Columns * Rows), i % (Columns * Rows) / Columns, i % Columns);
            var floor = CellOrigin(page, row, column);
            var support = poses.Support(anims[i].ToString());
            if (support is PoseSupport.Floor or PoseSupport.Seat)
                Box("Floor", floor - new Vector3(0f, 0.1f, 0f), new Vector3(CellWidth * 0.9f, 0.2f, 1.6f), shelf);
            // A seated pose gets this box as well as the floor slab. Its centre is raised by half
            // its height, so it rests on the slab's top, which lies exactly at the cell's origin.
            if (support == PoseSupport.Seat)
                Box("Seat", floor + new Vector3(0f, SeatHeight / 2f, -0.05f), new Vector3(0.5f, SeatHeight, 0.4f), seat);
            // Water to the chest: seen through, nothing to stand on.
            if (support == PoseSupport.Water)
                ShowcaseScene.Solid("Water", Primitives.Box(new Vector3(CellWidth * 0.9f, 0.9f, 1.6f)), water).Transform.Position = floor + new Vector3(0f, 0.45f, 0f);
            var person = runtime.Templates.Spawn(CharacterTemplates.Man);
            person.Name = anims[i].ToString();
            // Turned a little off the camera, so lying and sitting poses show their depth.
            person.Transform.SetPositionAndRotation(floor, MathUtil.FromEulerDegrees(new Vector3(0f, 155f, 0f)));
            person.GetComponent<ICharacterAnimation>()?.SetAnim(anims[i]);
            // Its states go to the log, its emojis and sounds stay quiet: one person is one pose.
            person.SetActive(false);
            var label = Label(canvas.Transform, anims[i] + " label", 34f);
            label.Value = $"{(int)anims[i]} {anims[i]}";
            gallery._cells.Add((person, label, floor - new Vector3(0f, 0.32f, 0f)));
        }
        Log.Info($"Pose gallery: {anims.Length} poses on {PageCount} pages of {Columns * Rows}, a page every {PageSeconds} s.");
        return gallery;
    }

    // Pages stand side by side; the rows of a page are shelves one above the other.
    private static Vector3 CellOrigin(int page, int row, int column)
        => new((page * (Columns + 1) + column - (Columns - 1) / 2f) * -CellWidth, (Rows - 1 - row) * CellHeight, 0f);

    /// <summary>
    /// The same size goes to the mesh and to the collider, so what is seen and what is stood on
    /// agree; a caller wanting no collision calls ShowcaseScene.Solid directly, as the water does.
    /// </summary>
    private static void Box(string name, Vector3 center, Vector3 size, Material material)
    {
        var box = ShowcaseScene.Solid(name, Primitives.Box(size), material);
        box.Tag = "Ground";
        box.Layer = GameLayers.Ground;
        box.Transform.Position = center;
        box.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>
    /// Anchors the text to the canvas's top left corner, which LateUpdate counts on when it turns
    /// screen points into positions; the title replaces these anchors afterwards. Best fit may
    /// shrink long names to 60% of the size, so 34 goes down to 20.4 at the least.
    /// </summary>
    private static Text Label(Transform canvas, string name, float size)
    {
        var rt = SceneObject.CreateUI(name, canvas).RectTransform!;
        rt.SetAnchors(new Vector2(0f, 1f));
        rt.SizeDelta = new Vector2(260f, 44f);
        var text = rt.SceneObject.AddComponent<Text>();
        text.FontSize = size;
        text.Bold = true;
        text.Wrap = false;
        text.BestFit = true;
        text.MinFontSize = size * 0.6f;
        text.OutlineWidth = 3f;
        text.OutlineColor = new EColor(0.1f, 0.1f, 0.15f, 0.85f);
        return text;
    }

    protected override void Update()
    {
        _elapsed += Runtime.Clock.UnscaledDeltaTime;
        // Wraps round after the last page: with three pages, 13 s gives 3 % 3 = 0. Unscaled time
        // keeps the pages turning at the same pace when game time is slowed.
        var page = (int)(_elapsed / PageSeconds) % PageCount;
        if (page != _page)
            ShowPage(page);
    }

    /// <summary>
    /// Projects after Update, since ShowPage may just have moved the camera and labels placed
    /// earlier would sit where the old page was.
    /// </summary>
    protected override void LateUpdate()
    {
        if (_camera is null)
            return;
        for (var i = 0; i < _cells.Count; i++)
        {
            var (_, label, at) = _cells[i];
            var shown = i / (Columns * Rows) == _page;
            label.SceneObject.SetActive(shown);
            if (!shown)
                continue;
            var p = _camera.WorldToScreenPoint(at);
            // Screen y grows downwards from the top while anchored y grows upwards from the top
            // left anchor, hence the sign change.
            label.RectTransform!.AnchoredPosition = new Vector2(p.X, -p.Y);
        }
    }

    /// <summary>
    /// Switches only the people; the shelves, seats and water of all pages stay active. People
    /// already in the wanted state are skipped, so SnapToPose runs just for those newly switched
    /// on.
    /// </summary>
    private void ShowPage(int page)
    {
        _page = page;
        for (var i = 0; i < _cells.Count; i++)
        {
            var person = _cells[i].Person;
            var shown = i / (Columns * Rows) == page;
            if (shown == person.ActiveSelf)
                continue;
            person.SetActive(shown);
            if (shown)
                person.GetComponent<RagdollAnimator>()?.SnapToPose();
        }
        // Averaging two opposite corners gives the page's centre. For page 0 that is x = 0 and y =
        // 5.1, raised by 0.7 because origins lie at the feet; each further page shifts x by -9,
        // five cell widths, one of them a gap.
        var middle = (CellOrigin(page, 0, 0) + CellOrigin(page, Rows - 1, Columns - 1)) / 2f + new Vector3(0f, 0.7f, 0f);
        // Far and narrow, so the shelves are seen nearly face on.
        _camera!.Transform.Position = middle + new Vector3(0f, 1.5f, -24f);
        _camera.Transform.LookAt(middle);
        if (_title is not null)
            _title.Value = $"Poses {page + 1}/{PageCount}";
        Log.Info($"Pose gallery: page {page + 1}/{PageCount}.");
    }
}
