/*
 * Tests the avatar dresser one operation at a time on a small avatar built in code. The
 * constructor makes the skeleton, sockets, worn parts and variants, wires them to a DummyAttach
 * and steps the host once; each test then calls operations and looks at the worn parts and
 * sockets. Meshes and materials are kept by name in two dictionaries, so the checks can ask for
 * the very same object and not merely an equal one.
 */
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Hosting;
using Qo.Engine.Rendering;
using Qo.Engine.Scene3D;
using Qo.PPE;

namespace Qo.Tests.Ppe;

public sealed class DummyAttachTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists before the first
    /// GameObject is made.
    /// </summary>
    private readonly HeadlessHost m_Host = new();
    private readonly DummyAttach m_Dresser;
    /// <summary>
    /// Keyed by part name. Names must be unique, since a second entry of the same name would
    /// replace the first and the identity checks would compare with the wrong mesh.
    /// </summary>
    private readonly Dictionary<string, Mesh> m_Meshes = [];
    /// <summary>
    /// Holds both the material each part starts with, under the part's name, and those made by Mat.
    /// Hence names such as "hair colour": plain "hair" is taken by the part.
    /// </summary>
    private readonly Dictionary<string, Material> m_Materials = [];

    // A small avatar: a skeleton of four bones with sockets, the worn parts, and the variants built on a skeleton
    // of their own (as a part authored apart would be) that also has a "Tail" the avatar lacks.
    public DummyAttachTests()
    {
        var avatar = new GameObject("Avatar");
        var hips = Child(avatar.transform, "Hips");
        var spine = Child(hips, "Spine");
        var head = Child(spine, "Head");
        var hand = Child(spine, "RightHand");
        // An inactive bone is still found by name.
        hand.gameObject.SetActive(false);
        var d = avatar.AddComponent<DummyAttach>();
        d.SocketGoggles = Child(head, "SocketGoggles", new Vector3(0, 0.1f, 0.1f));
        d.SocketMask = Child(head, "SocketMask", new Vector3(0, -0.05f, 0.1f));
        d.SocketRightHand = Child(hand, "SocketRightHand");
        // The can stands outside the avatar, so goggles dropped into it leave the avatar's
        // hierarchy.
        var can = new GameObject("TrashCan");
        can.transform.position = new Vector3(1, 0, 0);
        d.SocketTrashCan = Child(can.transform, "SocketTrashCan");
        d.Goggles = new GameObject("Goggles");
        d.Mask = new GameObject("Mask");
        // The templates are switched off, so a test can tell whether the copy put on the avatar
        // was switched on.
        d.Goggles.SetActive(false);
        d.Mask.SetActive(false);

        // This skeleton is not under the avatar, so a worn part still pointing at one of its bones
        // after an exchange is easy to tell from one that was matched properly.
        var own = new GameObject("VariantSkeleton").transform;
        var ownBones = new[] { Child(own, "Hips"), Child(own, "Spine"), Child(own, "Tail") };
        var variants = Child(avatar.transform, "Variants");
        // The inactive parent keeps the variants themselves out of sight; the operations still
        // read meshes, bones and materials from them.
        variants.gameObject.SetActive(false);
        // Adds a renderer with a triangle mesh and a material of its own, and records both under
        // the part's name for the later checks.
        SkinnedMeshRenderer Part(Transform parent, string name, Transform[] bones)
        {
            var r = Child(parent, name).gameObject.AddComponent<SkinnedMeshRenderer>();
            r.sharedMesh = m_Meshes[name] = Triangle(name);
            r.bones = bones;
            r.sharedMaterial = m_Materials[name] = new Material("Lit") { name = name };
            return r;
        }
        // Worn parts begin with two bones and variants have three, so a length of three after an
        // exchange shows that the bone list was rebuilt from the variant.
        var avatarBones = new[] { hips, spine };
        d.hairPart = Part(avatar.transform, "hair", avatarBones);
        d.armsPart = Part(avatar.transform, "arms", avatarBones);
        d.legsPart = Part(avatar.transform, "legs", avatarBones);
        d.bodyPart = Part(avatar.transform, "body", avatarBones);
        d.hairPart1 = Part(variants, "scrub cap", ownBones);
        d.hairPart2 = Part(variants, "hair variant", ownBones);
        d.armsPart1 = Part(variants, "bare hands", ownBones);
        d.armsPart2 = Part(variants, "scrub gloves", ownBones);
        d.armsPart3 = Part(variants, "protective sleeves", ownBones);
        d.legsPart1 = Part(variants, "protective legs", ownBones);
        d.bodyPart1 = Part(variants, "scrubs", ownBones);
        d.bodyPart2 = Part(variants, "protective gown", ownBones);
        d.skinMat = Mat("skin");
        d.hairMat = Mat("hair colour");
        d.ScrubsMat = Mat("scrubs colour");
        d.ProtectiveMat = Mat("protective");
        // Two materials here and one for the gloves, so the exchanges are tested with lists of
        // different lengths.
        d.scrubHairMat = [Mat("cap cloth"), Mat("cap band")];
        d.scrubGloveMat = [Mat("nitrile")];
        m_Dresser = d;
        // Stepped only after everything is wired, so the dresser's start-up finds its parts;
        // afterwards the legs are hidden.
        m_Host.Step();
    }

    public void Dispose() => m_Host.Dispose();

    private Material Mat(string name) => m_Materials[name] = new Material("Lit") { name = name };

    /// <summary>
    /// Parents without keeping the world position, then sets the local one, so "at" is the offset
    /// from the parent wherever the parent stands.
    /// </summary>
    private static Transform Child(Transform parent, string name, Vector3 at = default)
    {
        var t = new GameObject(name).transform;
        t.SetParent(parent, false);
        t.localPosition = at;
        return t;
    }

    /// <summary>
    /// Each vertex hangs fully on a bone of its own, in the order Hips, Spine, Tail. When Tail
    /// finds no match, one vertex is left without a bone, which is the case the drawing check
    /// needs.
    /// </summary>
    private static Mesh Triangle(string name) => new()
    {
        Name = name,
        Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY],
        Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
        Indices = [0, 1, 2],
        BoneNames = ["Hips", "Spine", "Tail"],
        BindPoses = [Matrix4x4.Identity, Matrix4x4.Identity, Matrix4x4.Identity],
        BoneWeights = [BoneWeight.Single(0), BoneWeight.Single(1), BoneWeight.Single(2)],
    };

    /// <summary>
    /// Searches from the avatar's root downwards, inactive objects included, so it finds the
    /// switched-off hand but not the variants' own skeleton. First throws when no such bone exists.
    /// </summary>
    private Transform Bone(string name) =>
        m_Dresser.GetComponentsInChildren<Transform>(true).First(t => t.name == name);

    [Fact]
    public void A_variant_lends_its_mesh_and_its_bones_are_found_again_by_name_under_the_avatar()
    {
        var arms = m_Dresser.armsPart!;
        m_Dresser.ScrubGloveExchange();

        Assert.Same(m_Meshes["scrub gloves"], arms.sharedMesh);
        Assert.Equal(3, arms.bones.Length);
        // Hips and Spine are the avatar's own bones, never the variant's skeleton; the avatar has no Tail.
        Assert.Same(Bone("Hips"), arms.bones[0]);
        Assert.Same(Bone("Spine"), arms.bones[1]);
        // An unmatched bone leaves a null in its place and does not shorten the list, because the
        // mesh's weights refer to bones by index.
        Assert.Null(arms.bones[2]);
        Assert.True(arms.bones[0]!.IsChildOf(m_Dresser.transform));
        // The matched bones are enough to draw the mesh.
        Assert.NotNull(arms.GetDrawMesh(out _));
    }

    [Fact]
    public void Bones_are_matched_only_under_the_avatar_inactive_ones_included()
    {
        // The source names a bone after the avatar's hand, which is inactive, and is bound to a stray object of that name.
        var source = new GameObject("loose").AddComponent<SkinnedMeshRenderer>();
        source.sharedMesh = Triangle("loose");
        source.bones = [new GameObject("RightHand").transform, null, new GameObject("Spine").transform];

        m_Dresser.UpdateMeshRenderer(m_Dresser.bodyPart, source);

        // The order of the source list is kept slot by slot: a null stays null, and the stray
        // objects are replaced by the avatar's bones of the same name.
        var bones = m_Dresser.bodyPart!.bones;
        Assert.Same(Bone("RightHand"), bones[0]);
        Assert.Null(bones[1]);
        Assert.Same(Bone("Spine"), bones[2]);
    }

    /// <summary>
    /// Each row gives an operation, the worn part to look at, the variant whose mesh it must show
    /// and the names of its materials in slot order. An operation that changes several parts has a
    /// row for each. The legs expect "legs", the material they began with, because only their mesh
    /// is exchanged.
    /// </summary>
    public static TheoryData<string, string, string, string[]> Exchanges => new()
    {
        { nameof(DummyAttach.ScrubGloveExchange), "arms", "scrub gloves", ["nitrile"] },
        { nameof(DummyAttach.ScrubHandExchange), "arms", "bare hands", ["skin"] },
        { nameof(DummyAttach.ScrubHairExchange), "hair", "scrub cap", ["cap cloth", "cap band"] },
        { nameof(DummyAttach.HairExchange), "hair", "hair variant", ["hair colour"] },
        { nameof(DummyAttach.ScrubclothToProtectiveCloth), "body", "protective gown", ["protective"] },
        { nameof(DummyAttach.ScrubclothToProtectiveCloth), "arms", "protective sleeves", ["protective"] },
        { nameof(DummyAttach.ScrubclothToProtectiveCloth), "legs", "protective legs", ["legs"] },
        { nameof(DummyAttach.ProteciveToScrubCloth), "body", "scrubs", ["scrubs colour"] },
        { nameof(DummyAttach.ProteciveToScrubCloth), "arms", "bare hands", ["skin"] },
    };

    [Theory]
    [MemberData(nameof(Exchanges))]
    public void Each_exchange_puts_the_variant_mesh_and_materials_on_the_worn_part(string operation, string part, string variant, string[] materials)
    {
        // Called by name through reflection, which works for public methods without parameters. An
        // exception inside the operation arrives wrapped in a TargetInvocationException.
        typeof(DummyAttach).GetMethod(operation)!.Invoke(m_Dresser, null);

        // Any name not listed falls through to the body, so a new part in the rows needs its own
        // arm here.
        var worn = part switch
        {
            "arms" => m_Dresser.armsPart!,
            "hair" => m_Dresser.hairPart!,
            "legs" => m_Dresser.legsPart!,
            _ => m_Dresser.bodyPart!,
        };
        Assert.Same(m_Meshes[variant], worn.sharedMesh);
        // Compares count and order as well, so the cap must have its cloth in slot 0 and its band
        // in slot 1.
        Assert.Equal(materials.Select(m => m_Materials[m]), worn.sharedMaterials);
    }

    [Fact]
    public void The_material_slots_are_a_copy_so_changing_the_list_later_does_not_reach_the_avatar()
    {
        m_Dresser.ScrubHairExchange();
        // Replaces an entry in the dresser's list after the exchange; the worn part must keep the
        // material it was given.
        m_Dresser.scrubHairMat[0] = Mat("other");
        Assert.Same(m_Materials["cap cloth"], m_Dresser.hairPart!.sharedMaterials[0]);
    }

    [Fact]
    public void Legs_start_hidden_show_with_the_protective_cloth_and_hide_again_with_the_scrubs()
    {
        var legs = m_Dresser.legsPart!.gameObject;
        Assert.False(legs.activeSelf);
        m_Dresser.ScrubclothToProtectiveCloth();
        Assert.True(legs.activeSelf);
        m_Dresser.ProteciveToScrubCloth();
        Assert.False(legs.activeSelf);
        // Shows the legs again first, so that LegsHide has something to hide.
        m_Dresser.ScrubclothToProtectiveCloth();
        m_Dresser.LegsHide();
        Assert.False(legs.activeSelf);
        m_Dresser.HairHide();
        Assert.False(m_Dresser.hairPart!.gameObject.activeSelf);
    }

    [Fact]
    public void Goggles_and_mask_are_copies_put_on_their_sockets_and_named_after_their_templates()
    {
        m_Dresser.EquipGoggles();
        m_Dresser.EquipMask();

        foreach (var (instance, template, socket) in new[] { (m_Dresser.AttachGoggle, m_Dresser.Goggles, m_Dresser.SocketGoggles), (m_Dresser.AttachMask, m_Dresser.Mask, m_Dresser.SocketMask) })
        {
            Assert.NotNull(instance);
            Assert.NotSame(template, instance);
            // The copy must carry the template's exact name, with no suffix to mark it as a copy.
            Assert.Equal(template!.name, instance!.name);
            Assert.Same(socket, instance.transform.parent);
            // Worn items sit exactly on their socket, without the offset used for goggles held in
            // the hand.
            Assert.Equal(Vector3.Zero, instance.transform.localPosition);
            Assert.Equal(Quaternion.Identity, instance.transform.localRotation);
            Assert.True(instance.activeInHierarchy);
            Assert.False(template.activeSelf);
        }
    }

    [Fact]
    public void Goggles_put_on_then_taken_in_hand_are_moved_not_copied()
    {
        m_Dresser.EquipGoggles();
        var worn = m_Dresser.AttachGoggle!;
        m_Dresser.HandToAttachGoggle();

        Assert.Same(worn, m_Dresser.AttachGoggle);
        Assert.Same(m_Dresser.SocketRightHand, worn.transform.parent);
        Assert.Equal(new Vector3(0, 0.08f, -0.02f), worn.transform.localPosition);
        // An empty goggles socket proves the move; a copy would have left the worn pair behind.
        Assert.Empty(m_Dresser.SocketGoggles!.Children);
    }

    /// <summary>
    /// With no worn goggles to move, HandToAttachGoggle makes a copy from the template and places
    /// it at the same hand offset as a moved pair.
    /// </summary>
    [Fact]
    public void Goggles_taken_in_hand_before_they_were_put_on_appear_in_the_hand()
    {
        m_Dresser.HandToAttachGoggle();

        var goggles = m_Dresser.AttachGoggle!;
        Assert.NotSame(m_Dresser.Goggles, goggles);
        Assert.Equal("Goggles", goggles.name);
        Assert.Same(m_Dresser.SocketRightHand, goggles.transform.parent);
        Assert.Equal(new Vector3(0, 0.08f, -0.02f), goggles.transform.localPosition);
        Assert.Equal(Quaternion.Identity, goggles.transform.localRotation);
    }

    /// <summary>
    /// trashHeight grows by 0.1 with each drop and becomes the local Z of the goggles: 0.1, then
    /// 0.2. The second drop finds them already in the can and moves the same object, so the socket
    /// still has a single child.
    /// </summary>
    [Fact]
    public void Goggles_dropped_in_the_can_twice_are_moved_and_lie_a_tenth_higher_the_second_time()
    {
        m_Dresser.EquipGoggles();
        var goggles = m_Dresser.AttachGoggle!;
        m_Dresser.GoggleToTrashCan();
        Assert.Same(m_Dresser.SocketTrashCan, goggles.transform.parent);
        Assert.Equal(0.1f, goggles.transform.localPosition.Z, 5);

        m_Dresser.GoggleToTrashCan();
        Assert.Same(m_Dresser.SocketTrashCan, goggles.transform.parent);
        Assert.Equal(0.2f, goggles.transform.localPosition.Z, 5);
        Assert.Equal(0.2f, m_Dresser.trashHeight, 5);
        Assert.Single(m_Dresser.SocketTrashCan!.Children);
    }

    /// <summary>
    /// Without goggles the method leaves before trashHeight grows, so the first real drop still
    /// lies at 0.1.
    /// </summary>
    [Fact]
    public void Dropping_goggles_that_were_never_made_changes_nothing()
    {
        m_Dresser.GoggleToTrashCan();
        Assert.Equal(0, m_Dresser.trashHeight);
        Assert.Empty(m_Dresser.SocketTrashCan!.Children);
    }

    [Fact]
    public void Attach_transform_without_the_copy_flag_moves_the_object_itself_and_returns_none()
    {
        var thing = new GameObject("thing");
        // With false as the last argument the object itself is re-parented and null comes back, so
        // a caller must keep its own reference.
        var result = m_Dresser.AttachTrasnform(thing, m_Dresser.SocketMask, new Vector3(1, 2, 3), false);
        Assert.Null(result);
        Assert.Same(m_Dresser.SocketMask, thing.transform.parent);
        Assert.Equal(new Vector3(1, 2, 3), thing.transform.localPosition);

        // Another object taken in hand is a copy at the hand offset the scene sets.
        m_Dresser.vect = new Vector3(0.01f, 0.02f, 0.03f);
        m_Dresser.AttachHand(thing, m_Dresser.SocketRightHand);
        // The original hangs on the mask socket by now, so the hand holds nothing but the copy;
        // Single fails if there were none or more than one.
        var copy = m_Dresser.SocketRightHand!.Children.Single();
        Assert.NotSame(thing.transform, copy);
        Assert.Equal(m_Dresser.vect, copy.localPosition);
    }
}
