using System.Numerics;
using Qo.Engine;
using Qo.Engine.Rendering;
using Qo.Engine.Scene3D;
using Qo.Model;

namespace Qo.Neuro.Pupil;

/// <summary>Draws both pupils of a patient through the eye materials and moves them toward their lit or resting size every physics step.</summary>
/// <remarks>
/// The R set of fields is written into the material <see cref="LeftEye"/> and the L set into <see cref="RightEye"/>: the
/// patient passes its record's left eye with isRight true, so the record's left eye is drawn on the left eye mesh. The
/// two sides must stay paired this way.
/// </remarks>
public sealed class PupilReflexManager : Behaviour
{
    public const string SPOT_LIGHT_NAME = "Spot Light";

    /// <summary>Whether the pen light shines; the eye shader adds its reflection on the cornea.</summary>
    public const string PEN_LIGHT_PROPERTY = "_PenLight";

    private static readonly string[] ShapeSwitches = ["_Round", "_Pinpoint", "_Fulldilated", "_Ovoid", "_Irregular"];
    private static readonly Vector3 LeftLightOffset = new(0.4f, -0.4f, 0.15f);
    private static readonly Vector3 RightLightOffset = new(0.4f, -0.4f, -0.15f);

    public bool PatientReset;
    public Gradient[] IrisColor = [new(), new()];
    public bool IsRightEyeLightON, IsLeftEyetLightON;
    public PupilShapeType LeftPupilShape, RightPupilShape;
    public PupilReactionType LeftpupilReaction, RightpupilReaction;
    public bool RightRelaxation = true, RightContraction, LeftRelaxation = true, LeftContraction;
    public Light? PenLight;
    public float LightAngle;
    public PupilLight PupilLight = PupilLight.Off;
    public Material? LeftEye, RightEye;
    public Transform? RightEyeT, LeftEyeT;
    public SkinnedMeshRenderer? eyesRMesh, eyesLMesh;
    public float RDilateTime, LDilateTime;
    public float RPupil, LPupil, RCurrentPupil, LCurrentPupil;
    public float RContractionSize, LContractionSize, RRelaxationSize, LRelaxationSize;
    public float RContractionSpeed = 0.1f, LContractionSpeed = 0.1f, RRelaxationSpeed = 0.03f, LRelaxationSpeed = 0.03f;
    public Vector2 sluggishSpeedMinMax = new(0.2f, 0.35f);
    public float hippusSpeed = 1;
    public float[] RoundStep = new float[10], OvoidStep = new float[10], IrregularStep = new float[10];
    public Vector3 newLightVector3, newPromptVector3;
    public int currentLeftStep, currentRightStep;

    /// <summary>The glowing tip of the pen torch, shown while the light is on.</summary>
    public GameObject? PenLightGlow;

    private static Random Rng => QoUtil.RandomSource;

    public void InitPatient()
    {
        var gradient = IrisColor[Rng.NextDouble() > 0.5 ? 1 : 0];
        var keys = gradient.colorKeys;
        var iris = keys[Rng.Next(keys.Count)].color;
        LeftEye?.SetColor("_Color", iris);
        RightEye?.SetColor("_Color", iris);
        if (eyesRMesh != null) eyesRMesh.sharedMaterial = RightEye;
        if (eyesLMesh != null) eyesLMesh.sharedMaterial = LeftEye;

        hippusSpeed = 1;
        PenLight = FindSpotLight() ?? PenLight;
        SetLight(false);
        IsRightEyeLightON = IsLeftEyetLightON = false;
        PupilLight = PupilLight.Off;
        PatientReset = true;
        RightRelaxation = LeftRelaxation = true;
        RightContraction = LeftContraction = false;
    }

    /// <summary>Sets up one eye from the record: <paramref name="_step"/> is the size in millimetres.</summary>
    public void PupilRexflexPatientCreate(int _step, Shape _pupilShape, ReactionType _pupilReaction, bool isRight)
    {
        var shape = (PupilShapeType)_pupilShape;
        var reaction = (PupilReactionType)_pupilReaction;
        // Both come from the server; an unknown one is drawn round and reacts promptly.
        if (!Enum.IsDefined(shape))
        {
            Log.Warning($"pupil shape {(int)shape} is not known; drawn round");
            shape = PupilShapeType.Round;
        }
        if (!Enum.IsDefined(reaction))
        {
            Log.Warning($"pupil reaction {(int)reaction} is not known; reacts promptly");
            reaction = PupilReactionType.Prompt;
        }
        if (isRight)
        {
            if (eyesRMesh != null) eyesRMesh.sharedMaterial = RightEye;
            RightPupilShape = shape;
            RightpupilReaction = reaction;
            var (step, r, c) = Shape(LeftEye, shape, _step);
            currentRightStep = step;
            RRelaxationSize = RPupil = RCurrentPupil = r;
            RContractionSize = c;
        }
        else
        {
            if (eyesLMesh != null) eyesLMesh.sharedMaterial = LeftEye;
            LeftPupilShape = shape;
            LeftpupilReaction = reaction;
            var (step, r, c) = Shape(RightEye, shape, _step);
            currentLeftStep = step;
            LRelaxationSize = LPupil = LCurrentPupil = r;
            LContractionSize = c;
        }
    }

    /// <summary>Aims the light at the eye at <see cref="LeftEyeT"/> (true) or <see cref="RightEyeT"/>; it comes on at the next physics step.</summary>
    public void ActivePenLight(bool isLeft) => PupilLight = isLeft ? PupilLight.Left : PupilLight.Right;

    public void DeactivePenLight()
    {
        SetLight(false);
        PupilLight = PupilLight.Off;
    }

    public static int PlusMinus() => Rng.NextDouble() > 0.5 ? -1 : 1;

    /// <inheritdoc />
    protected override void FixedUpdate() => PupilLightOnOff(PupilLight);

    public void PupilLightOnOff(PupilLight value)
    {
        if (value is PupilLight.Left or PupilLight.Right)
        {
            bool left = value == PupilLight.Left;
            var eye = left ? LeftEyeT : RightEyeT;
            if (PenLight != null && eye != null)
            {
                PenLight.transform.LookAt(eye.position);
                PenLight.transform.position = eye.position + (left ? LeftLightOffset : RightLightOffset);
            }
            SetLight(true);
            IsRightEyeLightON = left;
            IsLeftEyetLightON = !left;
            if (RightRelaxation || LeftRelaxation)
            {
                RightRelaxation = LeftRelaxation = false;
                RightContraction = LeftContraction = true;
                Restart();
            }
        }
        else
        {
            SetLight(false);
            IsRightEyeLightON = IsLeftEyetLightON = false;
            if (RightContraction || LeftContraction)
            {
                RightRelaxation = LeftRelaxation = true;
                RightContraction = LeftContraction = false;
                Restart();
            }
        }
        PupilReaction(true);
        PupilReaction(false);
    }

    // A change of light state starts both movements afresh from where the pupils were a step ago.
    private void Restart()
    {
        RDilateTime = LDilateTime = 0;
        RPupil = RCurrentPupil;
        LPupil = LCurrentPupil;
    }

    /// <summary>One step of one eye's movement: the R set when <paramref name="r"/>, else the L set.</summary>
    public void PupilReaction(bool r)
    {
        var reaction = r ? RightpupilReaction : LeftpupilReaction;
        if (reaction == PupilReactionType.Fixed) return;
        bool contracting = r ? RightContraction : LeftContraction;
        float relaxed = r ? RRelaxationSize : LRelaxationSize;
        float pupil = r ? RPupil : LPupil;
        float time = r ? RDilateTime : LDilateTime;
        float previous = pupil;
        if (reaction == PupilReactionType.Hippus && contracting)
        {
            var (a, b) = (r ? RightPupilShape : LeftPupilShape) switch
            {
                PupilShapeType.Ovoid => (1.1f, 0.65f),
                PupilShapeType.Irregular => (1f, 0.4f),
                _ => (1.02f, 0.3f),
            };
            pupil = float.Lerp(relaxed * a, relaxed * b, PingPong(Time.time * hippusSpeed));
        }
        else
        {
            float target = contracting ? (r ? RContractionSize : LContractionSize) : relaxed;
            float speed = contracting ? (r ? RContractionSpeed : LContractionSpeed) : (r ? RRelaxationSpeed : LRelaxationSpeed);
            if (reaction == PupilReactionType.Sluggish)
                speed *= sluggishSpeedMinMax.X + (float)Rng.NextDouble() * (sluggishSpeedMinMax.Y - sluggishSpeedMinMax.X);
            time += Time.fixedDeltaTime * speed;
            pupil = float.Lerp(pupil, target, Math.Clamp(time, 0, 1));
        }
        if (r)
        {
            RCurrentPupil = previous;
            RPupil = pupil;
            RDilateTime = time;
            LeftEye?.SetFloat("_PupilSizeX", pupil);
        }
        else
        {
            LCurrentPupil = previous;
            LPupil = pupil;
            LDilateTime = time;
            RightEye?.SetFloat("_PupilSizeX", pupil);
        }
    }

    private static float PingPong(float t)
    {
        float m = t - 2 * MathF.Floor(t / 2);
        return m <= 1 ? m : 2 - m;
    }

    /// <summary>Writes the shape into <paramref name="material"/>; gives the step (size − 1) and the relaxed and contracted sizes.</summary>
    private (int step, float relaxed, float contracted) Shape(Material? material, PupilShapeType shape, int size)
    {
        var table = shape switch
        {
            PupilShapeType.Ovoid => OvoidStep,
            PupilShapeType.Irregular => IrregularStep,
            _ => RoundStep,
        };
        // The size comes from the server: one outside the table is held to its ends.
        if (size < 1 || size > table.Length) Log.Warning($"pupil size {size} is outside the step table of {table.Length}; held to its ends");
        size = Math.Clamp(size, 1, Math.Max(1, table.Length));
        int k = size - 1;
        float At(int i) => table.Length == 0 ? 0 : table[Math.Clamp(i, 0, table.Length - 1)];
        // Two sizes below: sizes 1 and 2 have none and contract from the smallest entry.
        float contracted = At(size - 3) + (size <= 4 ? -0.25f : size == 5 ? 0 : -0.1f);
        float relaxed;
        float distortionX = 0, distortionY = 0;
        if (shape == PupilShapeType.Irregular)
        {
            switch (size)
            {
                case 6:
                    relaxed = At(5) * 0.98f;
                    distortionX = PlusMinus();
                    distortionY = 3.25f * PlusMinus();
                    break;
                case 7:
                    relaxed = At(6) * 0.925f;
                    distortionX = 0.935f * PlusMinus();
                    distortionY = 1.47f * PlusMinus();
                    break;
                case 8:
                    relaxed = At(7) * 0.82f;
                    distortionX = 5f * PlusMinus();
                    distortionY = -MathF.Sign(distortionX) * (float)Rng.NextDouble() * 2;
                    break;
                default:
                    // Size 1 takes the row of the small sizes: a size of 0 would draw no pupil at all.
                    relaxed = At(k) * 0.91f;
                    distortionY = -3 + (float)Rng.NextDouble() * 6;
                    break;
            }
        }
        else relaxed = At(k);
        contracted = Math.Max(contracted, relaxed * 0.2f);
        if (material is not null)
        {
            foreach (string name in ShapeSwitches) material.SetFloat(name, 0);
            material.SetFloat("_" + shape, 1);
            material.SetFloat("_PupilSizeX", relaxed);
            if (shape == PupilShapeType.Irregular)
            {
                material.SetFloat("_PupilDistotionX", distortionX);
                material.SetFloat("_PupilDistotionY", distortionY);
            }
        }
        return (k, relaxed, contracted);
    }

    // Each model carries its own pen torch; the scene's is the fallback.
    private Light? FindSpotLight()
    {
        foreach (var light in GetComponentsInChildren<Light>(true))
            if (light.gameObject.name == SPOT_LIGHT_NAME) return light;
        return GameObject.Find(SPOT_LIGHT_NAME)?.GetComponent<Light>();
    }

    private void SetLight(bool on)
    {
        if (PenLight != null) PenLight.enabled = on;
        if (PenLightGlow != null && PenLightGlow.activeSelf != on) PenLightGlow.SetActive(on);
        LeftEye?.SetFloat(PEN_LIGHT_PROPERTY, on ? 1 : 0);
        RightEye?.SetFloat(PEN_LIGHT_PROPERTY, on ? 1 : 0);
    }
}
