/*
 * Holds the table of character looks and turns each entry into a spawnable template that carries
 * the game's behaviours. Register walks the table and hands CharacterBuilder a description and a
 * callback; for a freshly built root the callback runs Finish, which configures it and passes it
 * through AddPropsDeathAndIce and BuildHitBox before the health bar goes on. Finish relies on the
 * animator, body and ragdoll being on the root already. The table is shared by the characters
 * built from it, so values such as health are copied onto each character's own components and the
 * entries stay unchanged.
 */
using System.Numerics;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Characters;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Game.Props;

namespace Knockabout.Game.Characters;

/// <summary>
/// The people of the levels (everyday folk and the police, a king, a footballer, a chef, a
/// doctor, a worker and a granny that set pieces call for) and the giant that attacks, built with the character builder: each
/// root carries its ragdoll, animator (every <see cref="Anims"/> state and the reaction layer),
/// <see cref="CharacterStates"/>, <see cref="CharacterAnims"/>, <see cref="ExpressionHandler"/>,
/// a health bar that shows once the character has more than one hit point, and a hit box that
/// taps may reach instead of a thin limb. The giant also carries its <see cref="Attacker"/>.
/// </summary>
public static class CharacterTemplates
{
    /// <summary>
    /// These names are the keys under which Register files the templates and by which Find searches
    /// them, so changing a value also changes the name that a level file has to use. A new name
    /// needs its own entry in All as well, or it is neither registered nor found.
    /// </summary>
    public const string Man = "Man";
    public const string Woman = "Woman";
    public const string OldMan = "OldMan";
    public const string Kid = "Kid";
    public const string Athlete = "Athlete";
    public const string Businessman = "Businessman";
    public const string Giant = "Giant";
    public const string Police = "Police";
    public const string King = "King";
    public const string Footballer = "Footballer";
    public const string Chef = "Chef";
    public const string Doctor = "Doctor";
    public const string Worker = "Worker";
    public const string Granny = "Granny";

    /// <summary>The first levels' placeholder figure; level files that still name it get a <see cref="Man"/>.</summary>
    public const string Mannequin = "Mannequin";

    /// <summary>How much wider and taller than the body the hit box is.</summary>
    public const float HitBoxMargin = 1.35f;

    /// <summary>One template: how it looks, the face it wears at rest, its authored health, whether it attacks.</summary>
    public sealed record Template(string Name, CharacterDescription Description, FacialExpression StartExpression, int Health = 1, bool Attacks = false);

    /// <summary>
    /// Names have to stay unique here, because Find stops at the first match. Arguments left out
    /// fall back to the defaults of Template, one hit point and no attack; Giant alone overrides
    /// them, with 3 and true. Giant is also the only entry that sets Size, so its real height is 2
    /// × 1.5 = 3 rather than its Height of 2.
    /// </summary>
    public static IReadOnlyList<Template> All { get; } =
    [
        new(Man, new CharacterDescription
        {
            Height = 1.8f, HeadScale = 1.3f,
            Skin = Color.FromHex("#E0AC69"), Shirt = Color.FromHex("#3A7BD5"), Pants = Color.FromHex("#2C3E50"),
            Shoes = Color.FromHex("#3B2A20"), HairColor = Color.FromHex("#4A3222"), HeadWear = new CharacterHeadWear(HairStyle.Short),
            Outfit = new CharacterOutfit(OutfitPiece.Belt, Color.Black),
        }, FacialExpression.None),
        new(Woman, new CharacterDescription
        {
            Height = 1.68f, Build = 0.82f, HeadScale = 1.3f, Hips = 1.2f,
            Skin = Color.FromHex("#F1C27D"), Shirt = Color.FromHex("#E0525C"), Pants = Color.FromHex("#3D2B3D"),
            Shoes = Color.FromHex("#8E2F3C"), HairColor = Color.FromHex("#2B1B10"), HeadWear = new CharacterHeadWear(HairStyle.Long),
            Outfit = new CharacterOutfit(OutfitPiece.Skirt, Color.FromHex("#F2E6D0")),
        }, FacialExpression.Laugh),
        new(OldMan, new CharacterDescription
        {
            Height = 1.66f, Build = 1.08f, HeadScale = 1.25f, LongSleeves = true, Belly = 0.5f,
            Skin = Color.FromHex("#FFDBAC"), Shirt = Color.FromHex("#5E8C7A"), Pants = Color.FromHex("#B8A98A"),
            Shoes = Color.FromHex("#3E2723"), HairColor = Color.FromHex("#E6E6E6"),
            HeadWear = new CharacterHeadWear(HairStyle.Fringe) { Face = FacialHair.Mustache },
            Outfit = new CharacterOutfit(OutfitPiece.Belt, Color.Black),
        }, FacialExpression.Sad),
        new(Kid, new CharacterDescription
        {
            Height = 1.2f, Build = 0.9f, HeadScale = 1.55f, Shorts = true,
            Skin = Color.FromHex("#8D5524"), Shirt = Color.FromHex("#F4D03F"), Pants = Color.FromHex("#2E86C1"),
            Shoes = Color.FromHex("#E74C3C"), HairColor = Color.FromHex("#1B1B1B"), HeadWear = new CharacterHeadWear(HairStyle.Cap, Color.FromHex("#27AE60")),
        }, FacialExpression.Laugh),
        new(Athlete, new CharacterDescription
        {
            Height = 1.9f, Build = 1.22f, HeadScale = 1.15f, Shorts = true,
            Skin = Color.FromHex("#C68642"), Shirt = Color.FromHex("#16A085"), Pants = Color.FromHex("#ECF0F1"),
            Shoes = Color.FromHex("#F5F5F5"), HairColor = Color.FromHex("#111111"), HeadWear = new CharacterHeadWear(HairStyle.Headband, Color.FromHex("#E74C3C")),
        }, FacialExpression.None),
        new(Businessman, new CharacterDescription
        {
            Height = 1.82f, Build = 1.12f, HeadScale = 1.25f, LongSleeves = true, Belly = 0.35f,
            Skin = Color.FromHex("#F3D3B5"), Shirt = Color.FromHex("#34495E"), Pants = Color.FromHex("#1C2833"),
            Shoes = Color.FromHex("#111111"), HairColor = Color.FromHex("#5D4037"), HeadWear = new CharacterHeadWear(HairStyle.TopHat, Color.FromHex("#17202A")),
            Outfit = new CharacterOutfit(OutfitPiece.Tie, Color.FromHex("#C0392B")),
        }, FacialExpression.Angry),
        new(Giant, new CharacterDescription
        {
            Height = 2f, Size = 1.5f, Build = 1.4f, HeadScale = 1.1f, Belly = 0.6f,
            Skin = Color.FromHex("#9CB071"), Shirt = Color.FromHex("#8E3B2E"), Pants = Color.FromHex("#3E4A5A"),
            Shoes = Color.FromHex("#2D1E17"), HairColor = Color.FromHex("#3A2A1A"),
            HeadWear = new CharacterHeadWear(HairStyle.Helmet, Color.FromHex("#8C8C8C")) { Face = FacialHair.Mustache },
            Outfit = new CharacterOutfit(OutfitPiece.Belt, Color.Black),
        }, FacialExpression.Angry, Health: 3, Attacks: true),
        new(Police, new CharacterDescription
        {
            Height = 1.84f, Build = 1.1f, HeadScale = 1.25f, LongSleeves = true,
            Skin = Color.FromHex("#D9A066"), Shirt = Color.FromHex("#2E5C9A"), Pants = Color.FromHex("#1B2A41"),
            Shoes = Color.FromHex("#0E0E0E"), HairColor = Color.FromHex("#2A1E16"), HeadWear = new CharacterHeadWear(HairStyle.PoliceCap, Color.FromHex("#1B2A41")),
            Outfit = new CharacterOutfit(OutfitPiece.Badge | OutfitPiece.Belt, Color.Black),
        }, FacialExpression.Angry),
        new(King, new CharacterDescription
        {
            Height = 1.78f, Build = 1.15f, HeadScale = 1.25f, LongSleeves = true, Belly = 0.7f,
            Skin = Color.FromHex("#F5CFA0"), Shirt = Color.FromHex("#6C3483"), Pants = Color.FromHex("#4A235A"),
            Shoes = Color.FromHex("#2C1A0E"), HairColor = Color.FromHex("#C9A227"),
            HeadWear = new CharacterHeadWear(HairStyle.Crown) { Face = FacialHair.Mustache },
            Outfit = new CharacterOutfit(OutfitPiece.Cape | OutfitPiece.Belt, Color.FromHex("#B71C1C"), Color.FromHex("#FAFAF5")),
        }, FacialExpression.Angry),
        new(Footballer, new CharacterDescription
        {
            Height = 1.8f, Build = 1.05f, HeadScale = 1.25f, Shorts = true,
            Skin = Color.FromHex("#A0673E"), Shirt = Color.FromHex("#D62828"), Pants = Color.FromHex("#F8F8F8"),
            Shoes = Color.FromHex("#1A1A1A"), HairColor = Color.FromHex("#120D0A"), HeadWear = new CharacterHeadWear(HairStyle.Short),
            Outfit = new CharacterOutfit(OutfitPiece.Stripe | OutfitPiece.Number | OutfitPiece.Socks, Color.FromHex("#F8F8F8"), Color.FromHex("#F8F8F8")),
        }, FacialExpression.Laugh),
        new(Chef, new CharacterDescription
        {
            Height = 1.76f, Build = 1.15f, HeadScale = 1.25f, LongSleeves = true, Belly = 0.8f,
            Skin = Color.FromHex("#F0C8A0"), Shirt = Color.FromHex("#FAFAFA"), Pants = Color.FromHex("#4D4D4D"),
            Shoes = Color.FromHex("#1A1A1A"), HairColor = Color.FromHex("#3B2314"),
            HeadWear = new CharacterHeadWear(HairStyle.ChefHat, Color.FromHex("#FFFFFF")) { Face = FacialHair.Mustache },
            Outfit = new CharacterOutfit(OutfitPiece.Apron, Color.FromHex("#2B3A55")),
        }, FacialExpression.Laugh),
        new(Doctor, new CharacterDescription
        {
            Height = 1.76f, Build = 0.95f, HeadScale = 1.25f, LongSleeves = true,
            Skin = Color.FromHex("#EAC39A"), Shirt = Color.FromHex("#9CC9E8"), Pants = Color.FromHex("#3C8D93"),
            Shoes = Color.FromHex("#E8E8E8"), HairColor = Color.FromHex("#7A5230"), HeadWear = new CharacterHeadWear(HairStyle.HeadMirror, Color.FromHex("#505A63")),
            Outfit = new CharacterOutfit(OutfitPiece.Coat, Color.FromHex("#FBFBFB")),
        }, FacialExpression.None),
        new(Worker, new CharacterDescription
        {
            Height = 1.8f, Build = 1.15f, HeadScale = 1.25f, LongSleeves = true,
            Skin = Color.FromHex("#C88A5A"), Shirt = Color.FromHex("#5D6D7E"), Pants = Color.FromHex("#2F4B7C"),
            Shoes = Color.FromHex("#6B4423"), HairColor = Color.FromHex("#3E2A1C"), HeadWear = new CharacterHeadWear(HairStyle.HardHat, Color.FromHex("#F9C80E")),
            Outfit = new CharacterOutfit(OutfitPiece.Vest | OutfitPiece.Belt, Color.FromHex("#FF7A1A"), Color.FromHex("#EDF27A")),
        }, FacialExpression.None),
        new(Granny, new CharacterDescription
        {
            Height = 1.56f, Build = 0.95f, HeadScale = 1.3f, LongSleeves = true, Hips = 1.15f, Belly = 0.3f,
            Skin = Color.FromHex("#F7D9C4"), Shirt = Color.FromHex("#8E6BBF"), Pants = Color.FromHex("#6E6259"),
            Shoes = Color.FromHex("#4A3B33"), HairColor = Color.FromHex("#D5D5DC"), HeadWear = new CharacterHeadWear(HairStyle.Bun),
            Outfit = new CharacterOutfit(OutfitPiece.Skirt, Color.FromHex("#5B3A6E")),
        }, FacialExpression.Laugh),
    ];

    /// <summary>
    /// The comparison is exact, case included: "Giant" finds its entry and "giant" gives null.
    /// "Mannequin" gives null too, since that alias lives in the resources filled by Register and
    /// not in this table.
    /// </summary>
    public static Template? Find(string name) => All.FirstOrDefault(t => t.Name == name);

    /// <summary>Registers every template, and <see cref="Mannequin"/> as another name of <see cref="Man"/>.</summary>
    public static void Register(Resources templates)
    {
        // The with expression makes a copy, so the layer is set on the copy and the table keeps
        // its own description. The lambda captures the t of its own turn of the loop, so each
        // character is finished with the health, face and attack flag of its own template, not
        // those of the last entry.
        foreach (var t in All)
            CharacterBuilder.RegisterTemplate(templates, t.Name, t.Description with { Layer = GameLayers.RagdollCharacter }, root => Finish(root, t));
        // Man is looked up by name when the alias is spawned, not now, so the figure gets Man's
        // whole build with Finish included, and any change to Man reaches it too.
        templates.Register(Mannequin, parent => templates.Spawn(Man, parent));
    }

    /// <summary>Adds the game's behaviours to a freshly built character.</summary>
    public static void Finish(SceneObject root, Template template)
    {
        // The builder must have put an animator on the root before this runs; the ! only states
        // that precondition and checks nothing at run time.
        var animator = root.GetComponent<Animator>()!;
        CharacterAnimations.Register(animator);

        var states = root.AddComponent<CharacterStates>();
        states.health = template.Health;
        // Both numbers are written because CharacterStates starts with a health of 1 and copies it
        // to totalHealth when it is enabled. If that happens while the component is being added,
        // setting health alone would leave the giant with 3 points out of a total of 1; with both
        // lines it starts at 3 of 3.
        states.totalHealth = template.Health;

        root.AddComponent<CharacterAnims>().animator = animator;

        var expressions = root.AddComponent<ExpressionHandler>();
        expressions.expressions = ExpressionHandler.StandardExpressions();
        expressions.startExpression = template.StartExpression;

        // The choice is made per template while the character is being finished, so the roots of
        // peaceful characters have no Attacker at all, rather than one that is switched off.
        if (template.Attacks)
            root.AddComponent<Attacker>();

        // The body supplies the head bone for the health bar; the ragdoll serves the props, the
        // ice and the bar's height. Like the animator, both have to be on the root by now.
        var body = root.GetComponent<CharacterBody>()!;
        var ragdoll = root.GetComponent<RagdollAnimator>()!;
        AddPropsDeathAndIce(root, ragdoll);
        BuildHitBox(root, template.Description);
        HitAreas.AddTo(root);
        root.AddComponent<CharacterCollisions>();
        root.AddComponent<PunchCollision>();
        // The bar comes after the health has been set, so one that reads states while being built
        // sees the template's value, 3 for Giant, and not the default of 1.
        HealthBar.Build(root.Transform, states, body.GetBone(BoneId.Head), HeadTop(ragdoll));
    }

    /// <summary>What carries its props, runs its death callbacks and turns it to ice.</summary>
    private static void AddPropsDeathAndIce(SceneObject root, RagdollAnimator ragdoll)
    {
        root.AddComponent<CharacterObjects>().characterRagdoll = ragdoll;
        // No ragdoll is passed here, because CharacterSubState looks up the one on its own object
        // in Awake and ignores deaths if it finds none. Its callback list starts empty, so until
        // something fills it, a death only plays the sound and switches the component off.
        root.AddComponent<CharacterSubState>();
        var freeze = root.AddComponent<CharacterFreeze>();
        // The freeze gets this root's own parts: the ragdoll that Finish read, the animator it
        // configured and the body as the renderer.
        freeze.characterRagdoll = ragdoll;
        freeze.characterAnimator = root.GetComponent<Animator>();
        freeze.targetRenderer = root.GetComponent<CharacterBody>();
    }

    // Height of the top of the head above the head bone, so the bar floats just over the hair.
    private static float HeadTop(RagdollAnimator ragdoll)
    {
        // A missing layout and a layout without a head both come out as null, since ?. skips the
        // search when there is no layout; the single check below covers both.
        var head = ragdoll.Layout?.Bones.FirstOrDefault(b => b.Bone == BoneId.Head);
        // A head shape of this radius ends one radius above its centre, so 2.2 radii leave another
        // 1.2 for hair and a gap. With a centre at 0.1 and a radius of 0.1 the result is 0.32,
        // while the shape itself ends at 0.2. Without a head shape a fixed 0.3 is used.
        return head is null ? 0.3f : head.ShapeCenter.Y + head.Radius * 2.2f;
    }

    /// <summary>A trigger box around the standing body on the "HitBox" layer: rays reach it, bodies pass through it.</summary>
    private static void BuildHitBox(SceneObject root, CharacterDescription d)
    {
        var height = d.Height * d.Size;
        // The width follows the build as well as the scale: at an equal Scale of 1, Giant's build
        // of 1.4 gives 0.7 and Woman's 0.82 gives 0.41.
        var width = 0.5f * d.Scale * d.Build;
        // As a child of the root the box moves along with the character, and as a separate object
        // it can have a layer of its own while the body keeps the ragdoll layer set in Register.
        var box = new SceneObject(HitAreas.HitBoxName, root.Transform) { Layer = GameLayers.HitBox };
        // The collider is centred on its object, so the object is raised by half the height to
        // span the body from the feet up; this counts on the root's origin lying at the feet. For
        // Giant the centre is at 1.5.
        box.Transform.LocalPosition = new Vector3(0, height / 2f, 0);
        var collider = box.AddComponent<BoxCollider>();
        // HitBoxMargin widens the box sideways and, times 0.8, in depth, while the height has its
        // own smaller factor of 1.05. Giant's 3 becomes 3.15, which reaches 0.075 past the head
        // and the feet; a width of 0.7 becomes 0.945 across and 0.756 deep.
        collider.Size = new Vector3(width * HitBoxMargin, height * 1.05f, width * HitBoxMargin * 0.8f);
        collider.IsTrigger = true;
    }
}
