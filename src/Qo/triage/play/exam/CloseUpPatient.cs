/*
 * Turns a triage record into the posed model on the examination stage. Create clones a template
 * and hands it to InitPatient, which prepares the record, indexes the joints, picks the pose,
 * dresses the figure, lays out the injury colliders and last replays the recorded aid. That order
 * matters, because replayed aid reads the stored pose and the chest sockets made earlier. The body
 * plays on animator layer 0 and the face on its own layer, while breathing is a coroutine feeding
 * one audio source. ShowOnStage expects a model that InitPatient has already set up.
 */
using System.Collections;
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Animation;
using Qo.Engine.Audio;
using Qo.Model;
using Qo.TriageSim.Characters;

namespace Qo.TriageSim.Play;

// The close-up model of one patient on the examination stage: the record turned into a look, a start pose and face,
// breathing, injury colliders, cut clothes and the props of the interventions already done. It shares its record
// with the map patient, so what the page writes is at once the map patient's state.
public sealed class CloseUpPatient : Behaviour
{
    /// <summary>
    /// The face has its own layer, so changing an expression leaves the body clip on layer 0
    /// running.
    /// </summary>
    public const int FACE_LAYER = 1;

    public PatientData_Triage? m_Data;
    public Animator? m_Animator;
    public AudioSource? m_Audio;
    /// <summary>
    /// Indexed by QoConfig.JOINT; an entry is null where the model has no transform of that name,
    /// and the array is empty until IndexJoints runs.
    /// </summary>
    public Transform?[] m_Joints = [];
    /// <summary>
    /// Midpoints made by GetPoint, keyed by their combined code, so that asking twice does not
    /// create a second object.
    /// </summary>
    public Dictionary<int, Transform> m_AddedPoints = [];
    public InjuryCollider[] m_Colliders = [];
    /// <summary>
    /// Runs parallel to the record's injuries: entry j belongs to injury j, and is null when that
    /// injury's part maps to no collider.
    /// </summary>
    public InjuryCollider?[] m_InjuryColliders = [];
    public Transform?[] m_PulseJoints = [];
    public Transform?[] m_ClothCutJoints = [];
    /// <summary>
    /// Filled together with the colliders, so it stays empty if a joint is missing; AddProp checks
    /// its length before using a socket.
    /// </summary>
    public Transform[] m_ChestSockets = [];
    public TriageDetailTextureManager? m_TextureManager;
    public TriageWoundManager? m_WoundManager;
    /// <summary>
    /// The resting pose, kept while a walk plays so that PlayMoveAnimation can return to it; empty
    /// means no pose has been chosen yet.
    /// </summary>
    public string m_CurrentAnimation = "";
    public string m_MoveAnimation = "";
    public string m_CurrentFaceAnimation = "";
    public float m_AnimSpeed = 1f;
    /// <summary>
    /// Cached result of GetCenter; zero stands for not measured yet.
    /// </summary>
    public Vector2 m_Center;
    public float m_AddCenter;
    public AudioClip[]? m_Breaths;
    /// <summary>
    /// Set for breath kind 1 only, where one clip picked at random is repeated; otherwise null, and
    /// BreathSounds draws a clip for each breath.
    /// </summary>
    public AudioClip? m_FixBreath;
    public Routine? m_BreathSounds;
    /// <summary>
    /// The needle already placed, which also keeps AddProp from adding a second one.
    /// </summary>
    public GameObject? m_Niddle;

    private bool m_Lying;

    /// <summary>A new close-up model of the record under the stage, set up as the record says; none while the models are not loaded.</summary>
    public static CloseUpPatient? Create(PatientData_Triage data, Transform parent)
    {
        // The last argument asks for the close-up template; without one nothing is created, so
        // callers must accept null.
        if (QoUtil.GetResourceManager().GetPatientObject(data.gender, data.age, true) is not { } template) return null;
        var model = Instantiate(template);
        model.name = data.id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        model.transform.SetParent(parent, worldPositionStays: false);
        model.SetActive(true);
        var patient = model.GetComponent<CloseUpPatient>() ?? model.AddComponent<CloseUpPatient>();
        patient.InitPatient(data);
        return patient;
    }

    /// <summary>Centres the model on its stage, lying still and breathing at the given volume, framed whole.</summary>
    public void ShowOnStage(PatientCameraManager? camera, float breathVolume)
    {
        // The centre is a distance from the model's own root, so it can be measured before the
        // model is moved. Moving by its negative brings that point to the stage origin.
        var center = GetCenter();
        transform.localPosition = new Vector3(-center.X, -center.Y, 0);
        SetDetailAnimation(false);
        SetBreathVol(breathVolume);
        camera?.SetTarget(this);
        camera?.SetCamera(PatientCameraManager.State.Idle);
    }

    public void InitPatient(PatientData_Triage data)
    {
        m_Data = data;
        // Runs before the rest of the setup, which reads the prepared record.
        Patient.PrepareRecord(data);
        m_Animator ??= GetComponent<Animator>();
        // The close-up clips breathe once a second at speed 1, so the animator's speed is the breathing rate.
        if (m_Animator != null && m_Animator.runtimeAnimatorController != PatientClips.Controller) m_Animator.runtimeAnimatorController = PatientClips.Controller;
        m_Audio ??= GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        m_TextureManager ??= GetComponent<TriageDetailTextureManager>();
        m_WoundManager ??= GetComponent<TriageWoundManager>();
        IndexJoints();

        // Chooses the pose only if none is set yet, and must precede the aid replay below, which
        // derives its new pose from the current one.
        SetDetailAnimation(false);
        // The close-up is drawn at half the record's weight; the record keeps the server's value for the upload.
        int weight = data.patient_weight / 2;
        // Age is floored to whole years, and the halved weight is an integer division, so 75 is
        // drawn as 37.
        m_TextureManager?.CharacterSet((int)MathF.Floor(data.age), weight, data.cloth_type, data.cloth_style, data.hair_id,
            data.skin_tone, data.hair_tone, data.hair_color);
        if (m_WoundManager != null)
        {
            m_WoundManager.Init();
            if (data.aid_answer?.Any(a => a.Contains("aLC", StringComparison.Ordinal)) == true) m_WoundManager.SetNeckInjury(true);
        }
        m_PulseJoints = [.. QoConfig.PULSE_POINT.Select(j => GetPoint((int)j))];
        BuildColliders(data);
        m_ClothCutJoints = [.. QoConfig.CUT_POINT.Select(j => GetPoint((int)j))];
        // The wound manager starts from uncut clothes here, so the pieces the record marks as cut
        // are cut again.
        var cut = data.cloth_cut ?? [];
        for (int k = 0; k < cut.Length; k++)
            if (cut[k]) m_WoundManager?.CutCloth(k);
        // Zero means the patient has not been found yet; a time already present is kept, so
        // reopening the model does not move it.
        if (data.found_time == 0) data.found_time = QoUtil.GetCurrentUnixTime();
        // A record marked is_revive starts without breath sounds; SetAidAfterAnimation starts them
        // once the airway aid has been given.
        if (!data.is_revive) SetBreathAudio();
        // Replays finished aid through the same AddProp that handles new aid. It needs the chest
        // sockets from BuildColliders, or a needle would find no place.
        foreach (var aid in data.aid_history ?? [])
            if (aid.aid_id is { } code) AddProp(code);
        m_WoundManager?.SetInjuryDecal(data.injury);
    }

    /// <summary>
    /// Derives pose, speed and face from the record on the first call or when reset is true, and
    /// otherwise replays the stored ones. With reset false, a pose changed by aid therefore
    /// survives.
    /// </summary>
    public void SetDetailAnimation(bool reset)
    {
        if (m_Data is not { } data) return;
        if (reset || m_CurrentAnimation.Length == 0)
        {
            var facts = LookDevScene.Facts(data);
            m_CurrentAnimation = QoConfig.GetStartAnimation(facts);
            if (data.can.walk) m_MoveAnimation = QoConfig.GetMassAnimation(facts);
            // Converts breaths a minute into clip speed: a rate of 15 gives 0.25, one breath in
            // four seconds, and a rate of 0 freezes the body.
            m_AnimSpeed = data.diagnosis.respiration_rate / 60f;
            // The first match wins: death hides the rest, closed eyes hide pain, and only then
            // does the pain scale choose. A patient with eye opening 3 and pain 5 gets the closed
            // eyes.
            m_CurrentFaceAnimation = data.IsDie() ? "face_died"
                : data.response.eye_opening <= 3 ? "face_close_eyes"
                : data.pain_scale >= 3 ? "face_big_sick"
                : data.pain_scale == 2 ? "face_little_sick"
                : "face_idle";
            // Must be set before GetCenter first measures, since the cached centre includes it.
            if (m_CurrentAnimation.Contains("yellow", StringComparison.Ordinal)) m_AddCenter = 0.35f;
        }
        PlayBody(m_CurrentAnimation, m_AnimSpeed);
        m_Animator?.Play(m_CurrentFaceAnimation, FACE_LAYER);
    }

    // A casualty lying on the ground is shown from above: the stage stands the figure up to face the camera, so the
    // page's turning, framing and zoom work the same for every pose.
    private void PlayBody(string state, float speed)
    {
        if (m_Animator == null) return;
        m_Animator.Play(state, 0);
        m_Animator.speed = speed;
        bool lying = state.StartsWith("lying", StringComparison.Ordinal);
        if (lying != m_Lying || transform.localRotation != Quaternion.Identity)
        {
            m_Lying = lying;
            transform.localRotation = lying ? Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2) : Quaternion.Identity;
        }
    }

    /// <summary>
    /// Starts or stops walking on the spot and tells the caller whether this patient can walk. A
    /// patient who can't keeps the present pose, and stopping goes back to the stored pose at
    /// breathing speed.
    /// </summary>
    public bool PlayMoveAnimation(bool on)
    {
        if (m_Data is not { } data) return false;
        if (data.can.walk && m_Animator != null)
        {
            if (on) PlayBody(m_Animator.HasState(0, "walking") ? "walking" : m_MoveAnimation, 1f);
            else PlayBody(m_CurrentAnimation, m_AnimSpeed);
            m_Animator.SetFloat("speed", on ? 1 : 0);
        }
        return data.can.walk;
    }

    /// <summary>
    /// Shows the effect of one aid code on the model: airway aid changes the pose, bleeding aid
    /// dresses a limb, chest aid places the needle. Codes that match none of the three are ignored.
    /// </summary>
    public void AddProp(string code)
    {
        if (m_Data is not { } data) return;
        if (code.Contains("aLAa", StringComparison.Ordinal)) SetAidAfterAnimation();
        else if (code.Contains("aLB", StringComparison.Ordinal))
        {
            // A 3 in the code picks slot 2, a 2 picks slot 1, and anything else slot 0. So aLB2b
            // is a tourniquet on slot 1, while aLB3 is a bandage on slot 2.
            int slot = code.Contains('3', StringComparison.Ordinal) ? 2 : code.Contains('2', StringComparison.Ordinal) ? 1 : 0;
            if (code.EndsWith('b')) m_WoundManager?.TourniquetSetting(slot, true);
            else m_WoundManager?.BandageSetting(slot);
        }
        else if (code.Contains("aLC", StringComparison.Ordinal))
        {
            // An injury with part 4.3 sends the needle to socket 0; otherwise it goes to socket 1.
            int socket = (data.injury ?? []).Any(i => i.part == 4.3f) ? 0 : 1;
            if (socket >= m_ChestSockets.Length || m_Niddle != null) return;
            if (QoUtil.GetResourceManager().GetProp(QoConfig.PROP_NIDDLE) is not { } template) return;
            m_Niddle = Instantiate(template);
            m_Niddle.name = QoConfig.PROP_NIDDLE;
            m_Niddle.SetActive(true);
            m_Niddle.transform.SetParent(m_ChestSockets[socket], worldPositionStays: false);
            m_Niddle.transform.localPosition = Vector3.Zero;
        }
    }

    /// <summary>
    /// Before revival is in play, aid only eases the pose. For a record marked is_revive that no
    /// longer counts as dead, pose, face and breathing are derived afresh from the record.
    /// </summary>
    public void SetAidAfterAnimation()
    {
        if (m_Data is not { } data) return;
        if (!data.is_revive)
        {
            string current = m_CurrentAnimation;
            // The numbered poses are tested first, so red_02 becomes red_01 even if the name also
            // contains lying. Other living lying poses fall back to plain lying, and the remaining
            // poses stay as they are.
            if (current.Contains("red_02", StringComparison.Ordinal) || current.Contains("black_02", StringComparison.Ordinal)) current = current.Replace('2', '1');
            else if (current.Contains("lying", StringComparison.Ordinal) && !current.Contains("died", StringComparison.Ordinal)) current = "lying";
            else return;
            m_CurrentAnimation = current;
            PlayBody(current, m_AnimSpeed);
            if (data.response.eye_opening > 3)
            {
                m_CurrentFaceAnimation = "face_little_sick";
                m_Animator?.Play(m_CurrentFaceAnimation, FACE_LAYER);
            }
        }
        else if (!data.IsDie())
        {
            SetDetailAnimation(true);
            SetBreathAudio();
            SetBreathVol(QoConfig.BREATH_VOL_UP);
        }
    }

    /// <summary>
    /// Writes into the record's own array, so the cut is kept with the record. A missing array or a
    /// piece out of range, negative ones included through the unsigned compare, is ignored.
    /// </summary>
    public void ClothCut(int piece, bool cut)
    {
        if (m_Data?.cloth_cut is not { } pieces || (uint)piece >= (uint)pieces.Length) return;
        pieces[piece] = cut;
        if (cut) m_WoundManager?.CutCloth(piece);
    }

    public void SetBreathAudio()
    {
        if (m_Data is not { } data) return;
        var rm = QoUtil.GetResourceManager();
        string model = m_WoundManager?.m_ObjName ?? (data.gender ? "AdultMale" : "AdultFemale");
        // Clips are requested only for a model name the resource manager knows; with null,
        // BreathSounds ends at once and the patient is silent.
        m_Breaths = rm.m_Datas.ContainsKey(model) ? rm.GetBreathClip(model, data.breath_kind, data.diagnosis.respiration_rate) : null;
        m_FixBreath = data.breath_kind == 1 && m_Breaths is { Length: > 0 } ? m_Breaths[QoUtil.RandomSource.Next(0, m_Breaths.Length)] : null;
        // The old routine has to stop first, or two loops would drive the same audio source.
        if (m_BreathSounds is not null) StopCoroutine(m_BreathSounds);
        m_BreathSounds = StartCoroutine(BreathSounds());
        // Resets the volume, so a caller wanting another level must call SetBreathVol afterwards,
        // as SetAidAfterAnimation does.
        SetBreathVol(QoConfig.BREATH_VOL_DEFAULT);
    }

    public void SetBreathVol(float volume)
    {
        if (m_Audio == null) return;
        m_Audio.volume = m_Data?.IsDie() == true ? 0 : volume;
    }

    protected override void OnEnable()
    {
        // Parked models lose their breathing routine; it starts again when the page brings them back.
        if (m_Data is not null && (m_FixBreath is not null || m_Breaths is { Length: > 0 })) m_BreathSounds = StartCoroutine(BreathSounds());
    }

    private IEnumerator BreathSounds()
    {
        if (m_Audio == null || (m_FixBreath is null && m_Breaths is not { Length: > 0 })) yield break;
        // Read once at the start: a rate of 20 waits 3 seconds between breaths, and a later change
        // is heard only after the routine restarts.
        int rate = m_Data?.diagnosis.respiration_rate ?? 0;
        while (true)
        {
            var clip = m_FixBreath ?? m_Breaths![QoUtil.RandomSource.Next(0, m_Breaths.Length)];
            m_Audio.clip = clip;
            m_Audio.Play();
            // A patient who has stopped breathing gives one last breath and then silence.
            if (rate <= 0) yield break;
            yield return new WaitForSeconds(60f / rate);
        }
    }

    public void SetInjuryCollider(InjuryBtn button)
    {
        foreach (var c in m_Colliders) c.m_InjuryUIBtn = button;
    }

    public Transform? GetJoint(QoConfig.JOINT joint) => (uint)joint < (uint)m_Joints.Length ? m_Joints[(int)joint] : null;

    /// <summary>
    /// Resolves a plain joint index, or a combined code a * 100 + b that means halfway between two
    /// joints. Code 1204 is the midpoint of joints 12 and 4, hung under joint 4, the lower index.
    /// Returns null for a negative code or a missing joint.
    /// </summary>
    public Transform? GetPoint(int code)
    {
        if (code < 0) return null;
        if (code < m_Joints.Length) return m_Joints[code];
        if (m_AddedPoints.TryGetValue(code, out var cached)) return cached;
        int a = code / 100, b = code % 100;
        if (a >= m_Joints.Length || b >= m_Joints.Length || m_Joints[a] is not { } ja || m_Joints[b] is not { } jb) return null;
        var point = new GameObject(((QoConfig.JOINT)code).ToString()).transform;
        point.SetParent(a < b ? ja : jb, worldPositionStays: false);
        point.position = (ja.position + jb.position) / 2;
        return m_AddedPoints[code] = point;
    }

    /// <summary>
    /// Measures the height of the hips above the root once. With hips at 1.0 and an added 0.35 the
    /// centre is 0.65, which puts the hips 0.35 above the stage origin.
    /// </summary>
    public Vector2 GetCenter()
    {
        if (m_Center == Vector2.Zero && GetJoint(QoConfig.JOINT.Hips) is { } hips)
            m_Center = new Vector2(0, hips.position.Y - transform.position.Y - m_AddCenter);
        return m_Center;
    }

    /// <summary>
    /// Matches transform names to the JOINT names exactly, so renaming a bone or an enum member
    /// leaves that entry null.
    /// </summary>
    private void IndexJoints()
    {
        if (m_Joints.Length == (int)QoConfig.JOINT.JOINT_END) return;
        var byName = new Dictionary<string, Transform>(StringComparer.Ordinal);
        Index(transform, byName);
        m_Joints = [.. Enumerable.Range(0, (int)QoConfig.JOINT.JOINT_END).Select(j => byName.GetValueOrDefault(((QoConfig.JOINT)j).ToString()))];
    }

    /// <summary>
    /// Visits a parent before its children and keeps the first transform of a name, so a later
    /// duplicate cannot replace it.
    /// </summary>
    private static void Index(Transform t, Dictionary<string, Transform> into)
    {
        into.TryAdd(t.name, t);
        foreach (var c in t.Children) Index(c, into);
    }

    private void BuildColliders(PatientData_Triage data)
    {
        // Laid out once, and only when the whole skeleton was found; otherwise the injuries simply
        // get no colliders.
        if (m_Colliders.Length == 0 && m_Joints.All(j => j != null))
        {
            // The layout pushes each collider to the front or back of the body along the model's facing, so it is
            // laid out with the figure standing as modelled, before a lying pose stands it up for the stage.
            var turn = transform.localRotation;
            transform.localRotation = Quaternion.Identity;
            var layout = InjuryColliderLayout.Build(transform);
            transform.localRotation = turn;
            m_Colliders = [.. layout.Colliders.Select(c => c.gameObject.AddComponent<InjuryCollider>())];
            m_ChestSockets = layout.ChestSockets;
        }
        var injuries = data.injury ?? [];
        m_InjuryColliders = new InjuryCollider?[injuries.Length];
        for (int j = 0; j < injuries.Length; j++)
        {
            // The slot is also checked against the colliders really built, so an incomplete model
            // skips the injury instead of failing.
            if (ColliderSlot(injuries[j].part) is not { } slot || slot >= m_Colliders.Length) continue;
            m_InjuryColliders[j] = m_Colliders[slot];
            m_Colliders[slot].SetInjury(j, injuries[j], injuries[j].degree);
        }
    }

    // An odd region or spot code from the server has no collider rather than failing the page.
    public static int? ColliderSlot(float part)
    {
        // The whole part is the region counted from one, and GetFlag gives the spot, also from
        // one. Part 4.3 reads row 3; a region of 0 becomes -1, which the unsigned compare rejects.
        int region = (int)MathF.Floor(part) - 1, flag = QoUtil.GetFlag(part) - 1;
        var table = QoConfig.INJURY_COLLIDER_IDX;
        if ((uint)region >= (uint)table.Count || (uint)flag >= (uint)table[region].Length) return null;
        return table[region][flag];
    }
}
