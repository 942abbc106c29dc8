/*
 * Changes the avatar's look by two means. Clothing is swapped on one renderer per body region,
 * which takes over the mesh, bones and materials of a variant through UpdateMeshRenderer and
 * UpdateMaterial or UpdateMaterials. Goggles and mask are copies of hidden templates, parented to
 * sockets by Attach and Place. The goggles' operations are linked through AttachGoggle:
 * EquipGoggles stores the copy there, HandToAttachGoggle moves it to the hand and GoggleToTrashCan
 * moves it on to the can. Parts and sockets left null are skipped, so an avatar with fewer parts
 * still plays.
 */
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Rendering;
using Qo.Engine.Scene3D;

namespace Qo.PPE;

// Dresses and undresses the trainee avatar. Only the events of the avatar's animation call the operations, so the
// timeline alone decides the order; the look is the sum of the events played so far.
public class DummyAttach : Behaviour
{
    // Where the goggles sit in the right hand.
    public static readonly Vector3 HAND_GOGGLES = new(0, 0.08f, -0.02f);
    /// <summary>
    /// Distance along the can socket's local z between one discarded item and the next.
    /// </summary>
    public const float TRASH_STEP = 0.1f;
    public const string GOGGLES_NAME = "Goggles";
    public const string MASK_NAME = "Mask";

    public Transform? SocketGoggles;
    public Transform? SocketMask;
    public Transform? SocketRightHand;
    public Transform? SocketTrashCan;

    /// <summary>
    /// Templates: EquipGoggles and EquipMask copy them and leave the objects themselves untouched.
    /// </summary>
    public GameObject? Goggles;
    public GameObject? Mask;
    public GameObject? ProtectiveClothTrash;
    public GameObject? InnerGloves;
    public GameObject? OuterGloves;

    public SkinnedMeshRenderer? hairPart;
    public SkinnedMeshRenderer? hairPart1;
    public SkinnedMeshRenderer? hairPart2;

    public SkinnedMeshRenderer? armsPart;
    public SkinnedMeshRenderer? armsPart1;
    public SkinnedMeshRenderer? armsPart2;
    public SkinnedMeshRenderer? armsPart3;
    public SkinnedMeshRenderer? armsPart4;

    public SkinnedMeshRenderer? legsPart;
    public SkinnedMeshRenderer? legsPart1;
    public SkinnedMeshRenderer? legsPart2;

    public SkinnedMeshRenderer? bodyPart;
    public SkinnedMeshRenderer? bodyPart1;
    public SkinnedMeshRenderer? bodyPart2;
    public SkinnedMeshRenderer? bodyPart3;
    public SkinnedMeshRenderer? bodyPart4;

    public Material[] scrubHairMat = [];
    public Material[] scrubGloveMat = [];
    public Material? hairMat;
    public Material? skinMat;
    public Material? ScrubsMat;
    public Material? ProtectiveMat;

    /// <summary>
    /// The copy now worn, held or thrown away, as opposed to the template in Goggles; null until
    /// one is made.
    /// </summary>
    public GameObject? AttachGoggle;
    public GameObject? AttachMask;
    public GameObject? AttachProtectiveClothTrash;
    public GameObject? AttachInnerGlovesTrash;
    public GameObject? AttachOuterGlovesTrash;

    /// <summary>
    /// Local offset in the hand for items other than the goggles; only AttachHand reads it.
    /// </summary>
    public Vector3 vect;
    public float trashHeight;

    protected override void Start() => InitializeCharacter();

    /// <summary>
    /// The separate legs belong to the protective look: they start hidden, appear with the gown and
    /// vanish with it.
    /// </summary>
    public void InitializeCharacter() => Show(legsPart, false);

    // Animation events.

    public void HairHide() => Show(hairPart, false);

    public void LegsHide() => Show(legsPart, false);

    /// <summary>
    /// Mesh and materials are replaced together, because a mesh expects materials that match its
    /// own parts. The glove variant replaces the mesh of the whole arms region, sleeves included.
    /// </summary>
    public void ScrubGloveExchange()
    {
        UpdateMeshRenderer(armsPart, armsPart2);
        UpdateMaterials(armsPart, scrubGloveMat);
    }

    public void ScrubHandExchange()
    {
        UpdateMeshRenderer(armsPart, armsPart1);
        UpdateMaterial(armsPart, skinMat);
    }

    public void ScrubHairExchange()
    {
        UpdateMeshRenderer(hairPart, hairPart1);
        UpdateMaterials(hairPart, scrubHairMat);
    }

    /// <summary>
    /// Changes body, legs and arms in one event. The legs get a new mesh only and keep the material
    /// they have.
    /// </summary>
    public void ScrubclothToProtectiveCloth()
    {
        UpdateMeshRenderer(bodyPart, bodyPart2);
        Show(legsPart, true);
        UpdateMeshRenderer(legsPart, legsPart1);
        UpdateMaterial(bodyPart, ProtectiveMat);
        UpdateMeshRenderer(armsPart, armsPart3);
        UpdateMaterial(armsPart, ProtectiveMat);
    }

    /// <summary>
    /// The arms go back to bare hands here as well, so the result does not depend on whether the
    /// gloves came off before.
    /// </summary>
    public void ProteciveToScrubCloth()
    {
        UpdateMeshRenderer(bodyPart, bodyPart1);
        Show(legsPart, false);
        UpdateMaterial(bodyPart, ScrubsMat);
        UpdateMeshRenderer(armsPart, armsPart1);
        UpdateMaterial(armsPart, skinMat);
    }

    public void HairExchange()
    {
        UpdateMeshRenderer(hairPart, hairPart2);
        UpdateMaterial(hairPart, hairMat);
    }

    public void EquipGoggles() => Attach(Goggles, SocketGoggles);

    public void EquipMask() => Attach(Mask, SocketMask);

    /// <summary>
    /// On the usual timeline the goggles are already worn, so that same pair moves from face to
    /// hand. The copy below is made only when none exists yet, for instance when EquipGoggles has
    /// not run.
    /// </summary>
    public void HandToAttachGoggle()
    {
        if (AttachGoggle != null)
        {
            Place(AttachGoggle.transform, SocketRightHand, HAND_GOGGLES);
            return;
        }
        AttachGoggle = AttachTrasnform(Goggles, SocketRightHand, HAND_GOGGLES, true);
        if (AttachGoggle != null) AttachGoggle.name = GOGGLES_NAME;
    }

    public void GoggleToTrashCan() => AttachTashCan(AttachGoggle);

    // Internal operations.

    public GameObject? AttachTrasnform(GameObject? obj, Transform? socket, Vector3 v, bool flag)
    {
        // With flag set, a copy is attached and returned. Without it, obj itself is moved and the
        // result is null, so null does not by itself mean failure.
        if (obj == null || socket == null) return null;
        var target = obj;
        if (flag)
        {
            target = Instantiate(obj);
            target.transform.SetPositionAndRotation(socket.position, socket.rotation);
            // Templates are kept hidden in the scene; what is put on shows.
            target.SetActive(true);
        }
        Place(target.transform, socket, v);
        return flag ? target : null;
    }

    /// <summary>
    /// The template's name is tested, not the copy's, which is set only afterwards. An object with
    /// any other name is attached but not remembered in a field.
    /// </summary>
    public void Attach(GameObject? obj, Transform? socket)
    {
        var instance = AttachTrasnform(obj, socket, Vector3.Zero, true);
        if (instance == null) return;
        if (obj!.name == GOGGLES_NAME)
        {
            AttachGoggle = instance;
            instance.name = GOGGLES_NAME;
        }
        else if (obj.name == MASK_NAME)
        {
            AttachMask = instance;
            instance.name = MASK_NAME;
        }
    }

    /// <summary>
    /// Goggles are never copied here: the worn pair moves, or nothing happens if there is none.
    /// Other objects are copied into the socket.
    /// </summary>
    public void AttachHand(GameObject? obj, Transform? socket)
    {
        if (obj == null) return;
        if (obj.name == GOGGLES_NAME)
        {
            if (AttachGoggle != null) Place(AttachGoggle.transform, socket, HAND_GOGGLES);
            return;
        }
        AttachTrasnform(obj, socket, vect, true);
    }

    public void AttachTashCan(GameObject? obj)
    {
        if (obj == null) return;
        // The height is raised before placing, so the first item lies at 0.1 and the second at 0.2
        // instead of inside each other.
        trashHeight += TRASH_STEP;
        Place(obj.transform, SocketTrashCan, new Vector3(0, 0, trashHeight));
    }

    // The source variant lends its mesh; its bones are found again by name under the avatar, so a variant built
    // on another copy of the skeleton fits, and a bone the avatar lacks stays empty.
    public void UpdateMeshRenderer(SkinnedMeshRenderer? target, SkinnedMeshRenderer? source)
    {
        // Without a target or a source the current look stays as it is.
        if (target == null || source == null) return;
        var from = source.GetComponentInChildren<SkinnedMeshRenderer>(true);
        if (from == null) return;
        target.sharedMesh = from.sharedMesh;
        var all = gameObject.GetComponentsInChildren<Transform>(true);
        // The mesh's skin weights refer to bones by index, so the new array keeps the source's
        // length and order. A bone not found leaves its slot null; leaving the slot out would
        // shift all later bones.
        var bones = new Transform?[from.bones.Length];
        for (int i = 0; i < bones.Length; i++)
        {
            string? wanted = from.bones[i]?.name;
            if (wanted is null) continue;
            foreach (var t in all)
                if (t.name == wanted)
                {
                    bones[i] = t;
                    break;
                }
        }
        target.bones = bones;
    }

    public static void UpdateMaterials(Renderer? target, Material[] mats)
    {
        // The list is copied, so the renderer does not share the caller's array. An empty list
        // leaves the target without materials.
        if (target == null) return;
        target.sharedMaterials = [.. mats];
    }

    public static void UpdateMaterial(Renderer? target, Material? mat)
    {
        // A missing material keeps the present ones, unlike an empty list in UpdateMaterials.
        if (target == null || mat is null) return;
        target.sharedMaterials = [mat];
    }

    private static void Show(Component? part, bool on)
    {
        if (part != null) part.gameObject.SetActive(on);
    }

    private static void Place(Transform t, Transform? socket, Vector3 local)
    {
        if (socket == null) return;
        // With false the object keeps its local values instead of its place in the world; position
        // and rotation are then set relative to the socket, so it follows the bone from there on.
        t.SetParent(socket, false);
        t.localPosition = local;
        t.localRotation = Quaternion.Identity;
    }
}
