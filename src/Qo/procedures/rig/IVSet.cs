using System.Numerics;
using Qo.Engine;
using Qo.Engine.Animation;
using Qo.Engine.Bundles;
using Qo.Engine.Scene3D;
using N = Qo.Procedures.Rig.IVSetNames;

namespace Qo.Procedures.Rig;

/// <summary>Makes the procedure's rooms and its cannulation rig from the "iv_injection" bundle and wires the rig.</summary>
/// <remarks>Templates carry trees, meshes and materials; the rig component, its animators and the label writers are
/// added here and every field of the rig is found by its node name.</remarks>
public static class IVSet
{
    public const float SWAB_CLIP_SECONDS = 2f;

    public static GameObject Instantiate(AssetBundle bundle, string template, Transform? parent = null) =>
        ModelTemplate.Parse(bundle.LoadText(QoBundleEntries.Template(template))).Instantiate(bundle, parent);

    /// <summary>The nurse figure under her stage, standing as the motor trainer's nurse stands (the bare template holds its
    /// arms out in the bind pose).</summary>
    public static GameObject Nurse(AssetBundle figures, Transform stage)
    {
        var nurse = Instantiate(figures, Neuro.MotorFigureRig.NURSE_MODEL, stage);
        nurse.AddComponent<Animator>().runtimeAnimatorController = Neuro.MotorClips.NurseController;
        return nurse;
    }

    /// <summary>Where the nurse's feet stand in the patient's room: on the floor by the bed's left side, level with the arm.</summary>
    public static readonly Vector3 NURSE_BEDSIDE = new(0.82f, 0, 0.35f);

    /// <summary>Puts the nurse's stage so that the rig's room pose and her standing clip (which turns her to the bed and
    /// stands her off her root) put her feet at the bedside; the room pose alone sits 1.1 m under the floor.</summary>
    public static void PlaceNurseStage(Transform stage)
    {
        var stance = Neuro.MotorClips.NURSE_ARM_STANCE;
        stage.localRotation = Quaternion.Identity;
        stage.localPosition = NURSE_BEDSIDE - CatheterManager.NURSE_IN_ROOM - new Vector3(stance.X, 0, stance.Z);
    }

    /// <summary>The rig from its template under a parent, its component wired to its own objects (rooms, figures and
    /// lights are the scene's to give).</summary>
    public static CatheterManager BuildRig(AssetBundle bundle, Transform? parent = null)
    {
        var root = Instantiate(bundle, N.RIG, parent);
        var find = root.GetComponentsInChildren<Transform>(true).GroupBy(t => t.name, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.First(), StringComparer.Ordinal);
        GameObject? Go(string name) => find.GetValueOrDefault(name)?.gameObject;
        T? Get<T>(string name) where T : class => find.GetValueOrDefault(name)?.GetComponent<T>();

        var rig = root.AddComponent<CatheterManager>();
        rig.Arm = Go(N.ARM);
        rig.Catheter = Go(N.CATHETER);
        rig.Zelco = Get<MeshRenderer>(N.ZELCO);
        rig.Stylet = Get<MeshRenderer>(N.STYLET);
        rig.Rubber = Get<MeshRenderer>(N.RUBBER);
        rig.bloodZelcoShape = Get<SkinnedMeshRenderer>(N.BLOOD_ZELCO);
        rig.bloodStyletShape = Get<SkinnedMeshRenderer>(N.BLOOD_STYLET);
        rig.bloodZelco = rig.bloodZelcoShape?.sharedMaterial;
        rig.bloodStylet = rig.bloodStyletShape?.sharedMaterial;
        rig.matZelco = rig.Zelco?.sharedMaterial;
        var gauges = N.GaugeColours;
        rig.Catheter18GColor = HubColour(gauges[0]);
        rig.Catheter20GColor = HubColour(gauges[1]);
        rig.Catheter22GColor = HubColour(gauges[2]);
        rig.Catheter24GColor = HubColour(gauges[3]);
        rig.currentCatheterType = AngioCatheterType.Catheter20G;
        rig.forwardCatheter = N.CATHETER_START;
        rig.arm_mat = Get<MeshRenderer>(N.ARM_MODEL)?.sharedMaterial;
        rig.Tourniquet_Arm = Go(N.TOURNIQUET_ARM);
        rig.Tourniquet_Hand = Go(N.TOURNIQUET_HAND);
        rig.AlcoholCotton = Go(N.ALCOHOL_COTTON);
        rig.Nurse_Arm = Go(N.NURSE_ARM);
        rig.Nurse_Hand = Go(N.NURSE_HAND);
        rig.Dressing_Arm = Go(N.DRESSING_ARM);
        rig.Dressing_Hand = Go(N.DRESSING_HAND);
        rig.Socket_Arm = find.GetValueOrDefault(N.SOCKET_ARM);
        rig.Socket_Hand = find.GetValueOrDefault(N.SOCKET_HAND);
        rig.m_SocketUI = find.GetValueOrDefault(N.SOCKET_UI);
        rig.DosiFlow = Go(N.DOSIFLOW);
        rig.DosiFlow_Dial = Go(N.DOSIFLOW_DIAL);
        rig.RollerClamp = Go(N.ROLLER_CLAMP);
        rig.IVInjection = root;

        // Both dressings share one film material so writing on it shows on whichever is on the arm.
        var film = Get<MeshRenderer>(N.DRESSING_ARM)?.sharedMaterial;
        if (film is not null && Get<MeshRenderer>(N.DRESSING_HAND) is { } hand) hand.sharedMaterial = film;
        rig.matDressing = film;
        rig.texDressing = bundle.LoadTexture(N.TEX_DRESSING);
        rig.texDressingWrite = bundle.LoadTexture(N.TEX_DRESSING_WRITTEN);
        rig.m_DressingInfoArm = Label(rig.Dressing_Arm);
        rig.m_DressingInfoHand = Label(rig.Dressing_Hand);

        if (rig.Arm != null)
        {
            rig.arm_animator = rig.Arm.AddComponent<Animator>();
            rig.arm_animator.runtimeAnimatorController = ArmController();
        }
        if (Go(N.SWAB) is { } swab)
        {
            rig.AlcoholCotton_animator = swab.AddComponent<Animator>();
            rig.AlcoholCotton_animator.runtimeAnimatorController = SwabController(find);
        }
        return rig;
    }

    private static Color HubColour(Color gauge) => gauge.WithAlpha(HUB_ALPHA);

    /// <summary>The hub's plastic lets the flashback show through.</summary>
    public const float HUB_ALPHA = 0.72f;

    private static WorldText? Label(GameObject? dressing)
    {
        var at = dressing?.GetComponentsInChildren<Transform>(true).FirstOrDefault(t => t.name == N.DRESSING_INFO);
        if (at is null) return null;
        var text = at.gameObject.AddComponent<WorldText>();
        text.lineHeight = 0.0042f;
        return text;
    }

    // The arm lies the same way for both sites; the states keep the names the rig plays.
    private static AnimatorController ArmController() => new()
    {
        Name = "IVInjectionArm",
        Layers =
        [
            new AnimatorLayer
            {
                Name = "Base Layer",
                DefaultState = CatheterManager.ARM_STATE,
                States =
                [
                    new AnimatorState { Name = CatheterManager.ARM_STATE, Clip = Pose(CatheterManager.ARM_STATE, Quaternion.Identity) },
                    // For the back of the hand the wrist is flexed a little over the rolled towel.
                    new AnimatorState { Name = CatheterManager.HAND_STATE, Clip = Pose(CatheterManager.HAND_STATE, Quaternion.Identity) },
                ],
            },
        ],
    };

    private static AnimationClip Pose(string name, Quaternion rotation) => new()
    {
        name = name,
        length = 1,
        Bones = [new BoneTrack { Bone = "ArmPose", Rotations = [new Key<Quaternion>(0, rotation)] }],
    };

    // The swab circles out from each site; the pad's rest place is over the forearm site.
    private static AnimatorController SwabController(Dictionary<string, Transform> find)
    {
        var pad = find.GetValueOrDefault(N.SWAB_PAD);
        var rest = pad?.localPosition ?? Vector3.Zero;
        var arm = find.GetValueOrDefault(N.SOCKET_ARM);
        var hand = find.GetValueOrDefault(N.SOCKET_HAND);
        AnimationClip Circle(string name, Transform? socket)
        {
            // The socket stands ahead of its site by the catheter's start push along the arm.
            var site = socket is null ? rest : socket.localPosition + new Vector3(-N.CATHETER_START * 0.01f, 0, 0);
            var keys = new List<Key<Vector3>>();
            const int POINTS = 25;
            for (int i = 0; i < POINTS; i++)
            {
                float k = i / (float)(POINTS - 1);
                float a = k * MathF.Tau * 3;
                float r = 0.004f + 0.02f * k;
                keys.Add(new Key<Vector3>(k * SWAB_CLIP_SECONDS, site + new Vector3(r * MathF.Cos(a), 0.007f + 0.004f * (1 - k), r * MathF.Sin(a))));
            }
            return new AnimationClip { name = name, length = SWAB_CLIP_SECONDS, Bones = [new BoneTrack { Bone = N.SWAB_PAD, Positions = [.. keys] }] };
        }
        return new AnimatorController
        {
            Name = "AlcoholCotton",
            Layers =
            [
                new AnimatorLayer
                {
                    Name = "Base Layer",
                    DefaultState = CatheterManager.SWAB_ARM_STATE,
                    States =
                    [
                        new AnimatorState { Name = CatheterManager.SWAB_ARM_STATE, Clip = Circle(CatheterManager.SWAB_ARM_STATE, arm) },
                        new AnimatorState { Name = CatheterManager.SWAB_HAND_STATE, Clip = Circle(CatheterManager.SWAB_HAND_STATE, hand) },
                    ],
                },
            ],
        };
    }
}
