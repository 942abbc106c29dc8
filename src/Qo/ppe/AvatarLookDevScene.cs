/*
 * Shows the trainee avatar in a small scene of its own, where a timed clip puts its protective
 * clothing on and takes it off again. Register adds the scene to the app; Build then makes the
 * camera, the floor and one object with this component. Start chooses a bundle and hands it to
 * Dress, which instantiates the models, fills the fields of a DummyAttach on the avatar and adds
 * an Animator. From there the clip made by Controller runs the show: its events name DummyAttach
 * methods, and its bone tracks pose the arms to match.
 */
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Animation;
using Qo.Engine.Bundles;
using Qo.Engine.Rendering;
using Qo.Engine.Scene3D;

namespace Qo.PPE;

// Look development of the trainee avatar: the avatar from the "ppe" bundle beside a waste can, dressed and undressed
// by the events of one animation in the usual order (cap, gown, mask, goggles, gloves on; gloves, goggles, gown, cap
// off). The downloaded bundle is read when it holds the avatar, else the source the host registered.
public sealed class AvatarLookDevScene : Behaviour
{
    public const string SCENE_NAME = "LookDevAvatar";
    public const string AVATAR = "PPE_TraineeAvatar";
    public const string GOGGLES = "PPE_AvatarGoggles";
    public const string MASK = "PPE_AvatarMask";
    public const string TRASH_CAN = "PPE_AvatarTrashCan";
    public const string SOCKET_GOGGLES = "SocketGoggles";
    public const string SOCKET_MASK = "SocketMask";
    public const string SOCKET_RIGHT_HAND = "SocketRightHand";
    public const string SOCKET_TRASH_CAN = "SocketTrashCan";
    public const string VARIANTS = "Variants";
    public const string CLIP = "DressAndUndress";

    // The timeline: seconds into the clip and the operation called then.
    public static readonly (float time, string operation)[] TIMELINE =
    [
        (1.0f, nameof(DummyAttach.ScrubHairExchange)),
        (2.0f, nameof(DummyAttach.ScrubclothToProtectiveCloth)),
        (3.0f, nameof(DummyAttach.EquipMask)),
        (4.0f, nameof(DummyAttach.EquipGoggles)),
        (5.0f, nameof(DummyAttach.ScrubGloveExchange)),
        (8.0f, nameof(DummyAttach.ScrubHandExchange)),
        (9.0f, nameof(DummyAttach.HandToAttachGoggle)),
        (10.0f, nameof(DummyAttach.GoggleToTrashCan)),
        (11.0f, nameof(DummyAttach.ProteciveToScrubCloth)),
        (12.0f, nameof(DummyAttach.HairExchange)),
    ];

    /// <summary>
    /// One second longer than the last event at 12, so that event falls inside the clip and its
    /// result can be seen.
    /// </summary>
    public const float CLIP_LENGTH = 13f;

    /// <summary>The avatar's dresser once built.</summary>
    public DummyAttach? Dresser { get; private set; }

    public static void Register(App app) => app.Scenes.Register(SCENE_NAME, _ => Build());

    private static void Build()
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.tag = "MainCamera";
        cam.fieldOfView = 30f;
        cam.nearClipPlane = 0.05f;
        cam.backgroundColor = Color.FromBytes(214, 220, 226);
        cam.transform.position = new Vector3(0.4f, 1.15f, 4.1f);
        cam.transform.LookAt(new Vector3(0.3f, 0.87f, 0));
        var floor = new GameObject("Floor").AddComponent<MeshRenderer>();
        floor.mesh = TriageSim.LookDevScene.Quad(8f);
        floor.sharedMaterial = new Material("Lit") { Color = Color.FromBytes(176, 180, 176) };
        new GameObject("AvatarLookDev").AddComponent<AvatarLookDevScene>();
    }

    protected override void Start()
    {
        // The registered source is asked only when Downloaded gives null. The result is still null
        // when no source is registered or the source has no bundle; Dresser then stays null.
        var bundle = Downloaded() ?? gameObject.App.GetService<AvatarSource>()?.Open();
        if (bundle is null)
        {
            Log.Error("avatar look development: no bundle holds the trainee avatar; nothing to show");
            return;
        }
        Dresser = Dress(bundle, transform);
    }

    /// <summary>
    /// The avatar's template entry alone decides. A bundle without it counts as absent, so Start
    /// goes on to the registered source.
    /// </summary>
    private static AssetBundle? Downloaded()
    {
        var ppe = QoResourceBundle.Get(PPE_ContentsData.BUNDLE);
        return ppe is not null && ppe.Contains(QoBundleEntries.Template(AVATAR)) ? ppe : null;
    }

    // Builds the avatar, its templates and the waste can under a parent, wires the dresser and starts the timeline.
    public static DummyAttach Dress(AssetBundle bundle, Transform? parent)
    {
        // Each model is read from the same bundle, so the bundle must hold the templates of the
        // avatar, the can, the goggles and the mask.
        GameObject Load(string name) => ModelTemplate.Parse(bundle.LoadText(QoBundleEntries.Template(name))).Instantiate(bundle, parent);
        var avatar = Load(AVATAR);
        var can = Load(TRASH_CAN);
        can.transform.localPosition = new Vector3(0.75f, 0, 0.15f);
        var goggles = Load(GOGGLES);
        var mask = Load(MASK);
        // DummyAttach.Attach compares these names to decide which field remembers the copy. Under
        // another name the goggles would go on the face unremembered, and HandToAttachGoggle would
        // put a second pair in the hand.
        goggles.name = DummyAttach.GOGGLES_NAME;
        mask.name = DummyAttach.MASK_NAME;
        goggles.SetActive(false);
        mask.SetActive(false);

        var d = avatar.AddComponent<DummyAttach>();
        // Inactive parts are included, so hidden variants are found too. ToDictionary throws on a
        // repeated key, so every name under the avatar must be unique.
        var parts = avatar.GetComponentsInChildren<Transform>(true).ToDictionary(t => t.name, StringComparer.Ordinal);
        // Gives null for a missing part or one without a skinned renderer; DummyAttach skips
        // operations on null parts.
        SkinnedMeshRenderer? Part(string name) => parts.GetValueOrDefault(name)?.GetComponent<SkinnedMeshRenderer>();
        d.SocketGoggles = parts.GetValueOrDefault(SOCKET_GOGGLES);
        d.SocketMask = parts.GetValueOrDefault(SOCKET_MASK);
        d.SocketRightHand = parts.GetValueOrDefault(SOCKET_RIGHT_HAND);
        d.SocketTrashCan = can.GetComponentsInChildren<Transform>(true).FirstOrDefault(t => t.name == SOCKET_TRASH_CAN);
        d.Goggles = goggles;
        d.Mask = mask;
        // The unnumbered part of each region is the one that changes its look; the numbered ones
        // only lend their mesh, bones and materials.
        d.hairPart = Part("Hair");
        d.hairPart1 = Part("Hair_ScrubCap");
        d.hairPart2 = Part("Hair_Hair");
        d.armsPart = Part("Arms");
        d.armsPart1 = Part("Arms_BareHands");
        d.armsPart2 = Part("Arms_ScrubGloves");
        d.armsPart3 = Part("Arms_ProtectiveSleeves");
        d.legsPart = Part("Legs");
        d.legsPart1 = Part("Legs_Protective");
        d.bodyPart = Part("Body");
        d.bodyPart1 = Part("Body_Scrubs");
        d.bodyPart2 = Part("Body_ProtectiveGown");
        // The variants carry the materials the operations put on.
        d.skinMat = d.armsPart1?.sharedMaterial;
        d.hairMat = d.hairPart2?.sharedMaterial;
        d.ScrubsMat = d.bodyPart1?.sharedMaterial;
        d.ProtectiveMat = d.bodyPart2?.sharedMaterial;
        // Cap and gloves hand over their whole material list, while the looks above keep a single
        // material.
        d.scrubHairMat = d.hairPart1?.sharedMaterials ?? [];
        d.scrubGloveMat = d.armsPart2?.sharedMaterials ?? [];

        var animator = avatar.AddComponent<Animator>();
        animator.runtimeAnimatorController = Controller();
        return d;
    }

    public static AnimatorController Controller()
    {
        // Each timeline pair becomes one event that carries the method's name. The events reach
        // DummyAttach because it sits on the same object as the Animator.
        var clip = new AnimationClip
        {
            name = CLIP,
            length = CLIP_LENGTH,
            Bones = [.. ArmsDown()],
            events = [.. TIMELINE.Select(e => new AnimationEvent(e.time, e.operation))],
        };
        return new AnimatorController
        {
            Name = "TraineeAvatar",
            Layers = [new AnimatorLayer { Name = "Base Layer", DefaultState = CLIP, States = [new AnimatorState { Name = CLIP, Clip = clip }] }],
        };
    }

    // The skeleton is built in a T-pose; the arms hang at the sides, the right one lifted while it holds the goggles.
    private static IEnumerable<BoneTrack> ArmsDown()
    {
        static Key<Quaternion> Z(float t, float degrees) => new(t, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180));
        static Key<Quaternion> Y(float t, float degrees) => new(t, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180));
        yield return new BoneTrack { Bone = "LeftArm", Rotations = [Z(0, -72)] };
        yield return new BoneTrack { Bone = "LeftForeArm", Rotations = [Y(0, -12)] };
        // The equal keys at 0 and 8.6 hold the arm down until the lift; without the second it
        // would drift upwards from the start. The arm is on its way up when the goggles reach the
        // hand at 9 and on its way down when they go to the can at 10, so these keys must move
        // with those events.
        yield return new BoneTrack { Bone = "RightArm", Rotations = [Z(0, 72), Z(8.6f, 72), Z(9.2f, 35), Z(9.8f, 40), Z(10.4f, 72)] };
        // The elbow uses the same key times as the shoulder, so both bend together.
        yield return new BoneTrack { Bone = "RightForeArm", Rotations = [Y(0, 12), Y(8.6f, 12), Y(9.2f, 70), Y(9.8f, 60), Y(10.4f, 12)] };
    }
}
