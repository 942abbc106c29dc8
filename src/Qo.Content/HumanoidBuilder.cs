using Qo.Engine.Rendering;

namespace Qo.Content;

/// <summary>The meshes of one generated figure: close-up parts, swap parts and the one-mesh map model.</summary>
public sealed record HumanoidMeshes(
    Mesh Face, Mesh Body, Mesh BodyCut, Mesh EyesR, Mesh EyesL, Mesh[] Hair, Mesh[] Cloth, Mesh Map, HumanoidSkeleton Skeleton);

/// <summary>Builds a patient figure from lofted tubes along the bones and a sculpted head; the same sex always gives the same meshes.</summary>
/// <remarks>
/// Blend shape 0 ("weight") moves Face, Body, BodyCut and Cloth from thin (0) to heavy (100), with the usual build near 50;
/// face shape 1 ("age") ages the face, in full at 78 (age 89), and a negative weight gives a younger face.
/// Vertex colours carry the body region for the patient shader: red = chain, green = place along it, blue = place around it
/// (0.5 at the front), alpha = surface kind.
/// </remarks>
public sealed partial class HumanoidBuilder
{
    public HumanoidBuilder(HumanoidSex sex) => Sk = new HumanoidSkeleton(sex);

    internal HumanoidSkeleton Sk { get; }

    internal float HeightScale => Sk.Height;

    internal bool Female => Sk.Sex == HumanoidSex.Female;

    public HumanoidMeshes Build()
    {
        var names = HumanoidSkeleton.BoneNames;
        var bind = Sk.BindPoses();
        Mesh Make(MeshBuilder b, string name) => b.Build(name, names, bind);
        // Skin, eyes and the map model are sealed tubes and balls wound outwards, so the renderer may skip their back
        // faces. Hair shells and garments stay open: their insides show through hairlines, cuffs and burn holes.
        Mesh Sealed(MeshBuilder b, string name)
        {
            var mesh = Make(b, name);
            mesh.Closed = true;
            return mesh;
        }

        var face = new MeshBuilder("weight", "age");
        AddFace(face, 44, 36, sculpt: true);
        var body = new MeshBuilder("weight");
        AddBody(body, CloseUp);
        var hair = Enumerable.Range(0, HAIR_STYLES).Select(i => Make(Hair(i), "Hair" + i)).ToArray();
        var cloth = Enumerable.Range(0, CLOTH_TYPES).Select(i => Make(Cloth(i, CloseUp), "Cloth" + i)).ToArray();
        return new HumanoidMeshes(Sealed(face, "Face"), Sealed(body, "Body"), Sealed(BodyCut(CloseUp), "BodyCut"),
            Sealed(Eye(-1), "EyesR"), Sealed(Eye(1), "EyesL"), hair, cloth, Sealed(MapModel(), "Map"), Sk);
    }

    /// <summary>The map model in one mesh: body, head, short hair and eyes; clothes are drawn by the shader from the region data.</summary>
    private MeshBuilder MapModel()
    {
        var b = new MeshBuilder("weight");
        AddBody(b, MapDetail);
        AddFace(b, 18, 14, sculpt: false);
        AddHairCap(b, 0, 16, 10, 0.002f);
        return b;
    }
}
