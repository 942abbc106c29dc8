/*
 * Builds the map-scale meshes of one paramedic by lofting clipped stretches of the figure's own
 * torso, arm, leg and foot rings over a body and an unsculpted head. One builder per material part
 * gathers both sides of the figure, then a local helper binds it to the skeleton's bones and
 * whitens its vertex colours. Offsets set the order of the layers, so change them together.
 */
using Qo.Engine.Rendering;

namespace Qo.Content;

/// <summary>A paramedic of the carry team: skin, eyes, hair under a cap, a long-sleeved uniform with reflective bands,
/// gloves and boots, skinned on the patient skeleton at map detail (the crew is only ever seen on the map).</summary>
public sealed record ResponderMeshes(Mesh Skin, Mesh EyeR, Mesh EyeL, Mesh Hair, Mesh Cap, Mesh Uniform, Mesh Bands, Mesh Gloves, Mesh Boots);

public sealed partial class HumanoidBuilder
{
    public ResponderMeshes BuildResponder(int hairStyle)
    {
        var names = HumanoidSkeleton.BoneNames;
        var bind = Sk.BindPoses();
        Mesh Make(MeshBuilder b, string name) => Plain(b.Build(name, names, bind));
        float k = Sk.Height;
        var detail = MapDetail;

        var skin = new MeshBuilder();
        AddBody(skin, detail);
        AddFace(skin, 18, 14, sculpt: false);
        var hair = new MeshBuilder();
        AddHairCap(hair, hairStyle, 16, 10, 0.002f * k);
        var cap = new MeshBuilder();
        // Style 0 whatever hairStyle is; 0.012 against the hair's 0.002 puts the cap 0.01 * k
        // outside it.
        AddHairCap(cap, 0, 18, 10, 0.012f * k);

        var uniform = new MeshBuilder();
        uniform.Loft(Clip(TorsoRings(), TOP_FROM, TOP_TO), detail.Torso, UvTorso, Chain.Torso, Surface.Top, 0.026f * k);
        uniform.Loft(Clip(TorsoRings(), -1, BOTTOM_TO), detail.Torso, UvTorso, Chain.Torso, Surface.Bottom, 0.016f * k);
        var bands = new MeshBuilder();
        // Each band lies 0.005 * k over the cloth beneath: 0.031 over 0.026 here, 0.023 over 0.018
        // on the sleeves.
        bands.Loft(Clip(TorsoRings(), 0.5f, 0.56f), detail.Torso, UvTorso, Chain.Torso, Surface.Top, 0.031f * k);
        var gloves = new MeshBuilder();
        var boots = new MeshBuilder();
        foreach (int side in (int[])[1, -1])
        {
            int arm = side > 0 ? Chain.ArmL : Chain.ArmR, leg = side > 0 ? Chain.LegL : Chain.LegR;
            uniform.Loft(Clip(ArmRings(side), -1, 0.86f), detail.Arm, UvArm(side), arm, Surface.Top, 0.018f * k);
            uniform.Loft(Clip(LegRings(side), -1, 0.9f), detail.Leg, UvLeg(side), leg, Surface.Bottom, 0.016f * k);
            bands.Loft(Clip(ArmRings(side), 0.42f, 0.5f), detail.Arm, UvArm(side), arm, Surface.Top, 0.023f * k);
            bands.Loft(Clip(LegRings(side), 0.62f, 0.68f), detail.Leg, UvLeg(side), leg, Surface.Bottom, 0.021f * k);
            // Starts at 0.82, before the sleeve ends at 0.86, and at a smaller offset, so the cuff
            // covers the glove's edge.
            gloves.Loft(Clip(ArmRings(side), 0.82f, 1.02f), detail.Arm, UvArm(side), arm, Surface.Skin, 0.006f * k);
            AddHand(gloves, side, 0.005f * k, detail);
            // The reverse of the gloves: 0.024 against the trousers' 0.016, so the legs tuck into
            // the boots.
            boots.Loft(Clip(LegRings(side), 0.78f, 1.06f), detail.Leg, UvLeg(side), leg, Surface.Bottom, 0.024f * k);
            boots.Loft(FootRings(side), detail.Foot, UvFoot(side), side > 0 ? Chain.FootL : Chain.FootR, Surface.Bottom, 0.02f * k);
        }
        // Iris runs after Make, which would otherwise whiten the painted pupils.
        return new ResponderMeshes(Make(skin, "Skin"), Iris(Make(Eye(-1), "EyeR"), EyeCentre(-1)), Iris(Make(Eye(1), "EyeL"), EyeCentre(1)), Make(hair, "Hair"), Make(cap, "Cap"), Make(uniform, "Uniform"),
            Make(bands, "Bands"), Make(gloves, "Gloves"), Make(boots, "Boots"));
    }
}
