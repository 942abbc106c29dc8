/*
 * Dresses a patient model from its record, moves it about the map, and writes triage letters,
 * interventions and cut clothing back into that record. InitPatient must come first: it stores
 * m_Data, and without it the record methods return without writing. For a close-up it stops once
 * the record is prepared; for a map model it goes on to add the tags, tap box, look and pose.
 * SetDestination starts a walk that Update ends, and SetTakingState hands the patient to a
 * stretcher crew and back. Triage entries also change the scenario's tallies, after which Play is
 * asked to refresh its counts.
 */
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Animation;
using Qo.Engine.Audio;
using Qo.Engine.Navigation;
using Qo.Engine.Rendering;
using Qo.Engine.Scene3D;
using Qo.Engine.Ui;
using Qo.Model;
using Qo.TriageSim.Characters;

namespace Qo.TriageSim.Play;

/// <summary>A triage patient's model bound to its record: look, body animation, tags, walking and carrying on the map,
/// and the one place where triage and intervention entries are written into the record.</summary>
public sealed class Patient : Behaviour, IPointerDownHandler, IPointerUpHandler, ITriagePatient
{
    public const string PLAY_OBJECT = "Play";
    public const string MAP_TAG = "SimplePatient";
    /// <summary>
    /// Both the cap on triage_history and the length of m_TriageTag, so history entry n is shown by
    /// the tag at index n.
    /// </summary>
    public const int MAX_TRIAGE = 2;
    public const float WALK_SPEED = 1.7f;
    public const float WALK_RADIUS = 0.6f;
    public const float WALK_HEIGHT = 2f;
    public const string WALKING_STATE = "walking";

    public Play? m_Play;
    public bool m_isDetailCharacter;
    public PatientData_Triage? m_Data;
    public Animator? m_Animator;
    public AudioSource? m_Audio;

    public GameObject?[] m_TriageTag = new GameObject?[MAX_TRIAGE];
    public GameObject? m_ResponseUI;
    public TriageTextureManager? m_TextureManager;

    public string m_CurrentAnimation = "";
    public string m_MoveAnimation = "";
    public string m_CurrentFaceAnimation = "";
    /// <summary>
    /// Stays -1, the value ResponseOff sends to the animator, until SetSimpleAnimation picks a side
    /// for a patient whose motor response is above 5.
    /// </summary>
    public int m_HandAnimationFlag = -1;
    public float m_AnimSpeed = 1f;
    public bool m_IsCallColleague;
    public bool m_MouseDown;

    public NavMeshAgent? m_NavMeshAgent;
    public bool m_isWalking;
    public bool m_isTakingState;
    public IPatientCarrier? m_Paramedic;
    public Transform? m_TargetTarp;

    /// <summary>The body and face animator, for the stretcher crew's poses.</summary>
    public Animator? PatientAnimator => m_Animator;

    /// <summary>
    /// Throws before InitPatient has run, while the methods of this class test m_Data and return
    /// quietly.
    /// </summary>
    PatientData_Triage ITriagePatient.Data => m_Data ?? throw new InvalidOperationException($"patient '{name}' has no record yet");

    bool ITriagePatient.IsCallColleague { get => m_IsCallColleague; set => m_IsCallColleague = value; }

    private bool CanWalk => m_Data?.can.walk == true;

    // ---- set-up

    /// <summary>Creates the check lists a record lacks and draws the look fields the server left open, once, so
    /// the map model and the close-up share one face.</summary>
    public static void PrepareRecord(PatientData_Triage data)
    {
        // The pattern fails on null as well as on length zero, so a missing and an empty array are
        // both replaced; an array with entries is kept.
        if (data.injury_check is not { Length: > 0 }) data.injury_check = new bool[3];
        if (data.cloth_cut is not { Length: > 0 }) data.cloth_cut = new bool[2];
        var rng = QoUtil.RandomSource;
        // Next excludes its upper bound, so this draws 0 to 3. A drawn value is never -1, so a
        // second call on the same record leaves the look alone.
        if (data.hair_id == -1) data.hair_id = rng.Next(0, 4);
        if (data.cloth_style == -1) data.cloth_style = rng.Next(0, 16);
        if (data.cloth_type == -1) data.cloth_type = rng.Next(0, 3);
        if (data.skin_tone == -1) data.skin_tone = rng.Next(0, 100);
        if (data.hair_tone == -1) data.hair_tone = rng.Next(0, 100);
        if (string.IsNullOrEmpty(data.hair_color)) data.hair_color = data.age > 65 ? "0xb1aca9" : "0x130c04";
    }

    public void InitPatient(PatientData_Triage data, bool detail)
    {
        m_Data = data;
        m_isDetailCharacter = detail;
        m_Animator ??= gameObject.GetComponent<Animator>();
        PrepareRecord(data);
        var rng = QoUtil.RandomSource;
        // The close-up half belongs to the examination page; a map model is dressed here.
        if (detail) return;

        EnsureMapParts();
        var scenario = QoUtil.GetSharedData().GetScenarioData<ScenarioData_Triage>();
        // Runs over the tag slots rather than the history, so setting up a model again also hides
        // a tag whose entry is gone. With one entry, tag 0 is shown and tag 1 hidden.
        for (int t = 0; t < m_TriageTag.Length; t++)
        {
            if (data.triage_history is { } history && t < history.Count)
            {
                ShowTag(t, history[t].value);
                if (scenario is not null)
                {
                    scenario.checked_patients ??= [];
                    if (!scenario.checked_patients.Contains(data.id)) scenario.checked_patients.Add(data.id);
                }
            }
            else if (m_TriageTag[t] is { } tag) tag.SetActive(false);
        }
        m_ResponseUI?.SetActive(false);
        // The map look draws its own weight; the record keeps the server's value for the close-up and the upload.
        int weight = rng.Next(0, 201);
        m_TextureManager ??= gameObject.GetComponent<TriageTextureManager>();
        if (m_TextureManager is not null)
        {
            m_TextureManager.CharacterSet((int)MathF.Floor(data.age), weight, data.cloth_type, data.cloth_style, 0, 0, 0, "");
            m_TextureManager.SetInjuryDecalSimple(data.injury);
        }
        // Passing false keeps a pose chosen earlier; only a model without one gets it from the
        // record.
        SetSimpleAnimation(false);
    }

    // The map model's tap box, tags and response marker; the figure's pose decides the box.
    private void EnsureMapParts()
    {
        // Each part is looked up before it is added, so a repeated set-up makes no duplicates,
        // while the box is measured again from the record.
        gameObject.tag = MAP_TAG;
        if (gameObject.GetComponent<MouseRollOver>() is null) gameObject.AddComponent<MouseRollOver>();
        var box = gameObject.GetComponent<BoxCollider>() ?? gameObject.AddComponent<BoxCollider>();
        bool standing = CanWalk;
        box.size = standing ? new Vector3(0.9f, 1.9f, 0.9f) : new Vector3(1.9f, 0.8f, 1.9f);
        // Half the height puts the underside of the box at the model's origin: the 1.9 high box is
        // centred at 0.95 and spans 0 to 1.9.
        box.center = new Vector3(0, box.size.Y / 2, 0);
        float top = standing ? 2.15f : 1.05f;
        for (int t = 0; t < m_TriageTag.Length; t++)
            m_TriageTag[t] ??= Marker("TriageTag" + t, new Vector3(t == 0 ? -0.16f : 0.16f, top, 0), 0.26f, Color.white);
        m_ResponseUI ??= Marker("ResponseUI", new Vector3(0, top + 0.38f, 0), 0.3f, QoStyle.Accent);
    }

    private GameObject Marker(string name, Vector3 at, float size, Color color)
    {
        var go = new GameObject(name);
        go.transform.SetParent(transform, false);
        go.transform.localPosition = at;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Plate(size);
        // Every marker needs its own material, because ShowTag recolours through sharedMaterial
        // and would otherwise tint the other markers too.
        r.sharedMaterial = new Material("Unlit") { Color = color };
        go.AddComponent<Billboard>();
        go.SetActive(false);
        return go;
    }

    // A round plate facing +Z, drawn from both sides.
    private static Mesh Plate(float size)
    {
        // The plate is a fan of triangles around a centre vertex, so 20 segments take 21 vertices
        // and 60 indices.
        const int SEGMENTS = 20;
        float r = size / 2;
        var v = new Vector3[SEGMENTS + 1];
        var n = new Vector3[SEGMENTS + 1];
        var uv = new Vector2[SEGMENTS + 1];
        var idx = new ushort[SEGMENTS * 3];
        v[0] = Vector3.Zero;
        n[0] = Vector3.UnitZ;
        uv[0] = new Vector2(0.5f, 0.5f);
        for (int i = 0; i < SEGMENTS; i++)
        {
            float a = MathF.Tau * i / SEGMENTS;
            v[i + 1] = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0);
            n[i + 1] = Vector3.UnitZ;
            uv[i + 1] = new Vector2(0.5f + MathF.Cos(a) / 2, 0.5f + MathF.Sin(a) / 2);
            idx[i * 3] = 0;
            idx[i * 3 + 1] = (ushort)(i + 1);
            // The last triangle returns to rim vertex 1 to close the circle. For i = 19 the
            // indices are 0, 20, 1; i + 2 would give 21, past the last vertex.
            idx[i * 3 + 2] = (ushort)(i == SEGMENTS - 1 ? 1 : i + 2);
        }
        return new Mesh { Name = "tag plate", Vertices = v, Normals = n, Uv = uv, Indices = idx };
    }

    private void ShowTag(int t, string? letter)
    {
        // A close-up skips EnsureMapParts, so its slots can be null; the entry then stays in the
        // record with no tag shown.
        if (t >= m_TriageTag.Length || m_TriageTag[t] is not { } tag) return;
        var r = tag.GetComponent<MeshRenderer>();
        if (r?.sharedMaterial is { } m) m.Color = QoConfig.GetTriageColor(letter);
        tag.SetActive(true);
    }

    // ---- animation

    public void SetSimpleAnimation(bool reset)
    {
        if (m_Data is null) return;
        if (reset || m_CurrentAnimation.Length == 0)
        {
            m_CurrentAnimation = QoConfig.GetMassAnimation(LookDevScene.Facts(m_Data));
            m_MoveAnimation = m_CurrentAnimation;
            // The side is only stored here. The animator is given -1 below and receives the stored
            // flag when ResponseOn runs.
            if (m_Data.response.motor > 5) m_HandAnimationFlag = HandFlag(m_Data.injury);
            SetParameter("handFlag", -1);
        }
        PlayCurrentAnimation();
    }

    /// <summary>The raised hand's side from the injured sides: 0 both, 3 only the left, 2 only the right, else a random 1..3.</summary>
    public static int HandFlag(Injury[]? injuries)
    {
        // Parts below 7, and those whose whole number is 12, give no side and are skipped. For the
        // others the whole number sets a limit, and a tenths digit up to that limit means left:
        // 8.2 has limit 2 and is left, 13.2 has limit 1 and is right. A patient with both injuries
        // gets 0.
        bool left = false, right = false;
        foreach (var injury in injuries ?? [])
        {
            float p = injury.part;
            if (p < 7) continue;
            int r = (int)MathF.Floor(p);
            int d = TenthsDigit(p);
            bool isLeft;
            if (r >= 13) isLeft = d <= (r is 13 or 17 ? 1 : 2);
            else if (r is 7 or 9 or 11) isLeft = d <= 1;
            else if (r is 8 or 10) isLeft = d <= 2;
            else continue;
            if (isLeft) left = true;
            else right = true;
        }
        if (left && right) return 0;
        if (left) return 3;
        if (right) return 2;
        return QoUtil.RandomSource.Next(1, 4);
    }

    private static int TenthsDigit(float part)
    {
        // The digit is read from rounded text because float arithmetic can miss it: 8.2f is stored
        // slightly below 8.2, so subtracting 8, multiplying by 10 and truncating would give 1
        // instead of 2. The format always writes one decimal, so a whole 8 becomes "8.0" and
        // yields 0.
        string text = part.ToString("0.0######", System.Globalization.CultureInfo.InvariantCulture);
        int dot = text.IndexOf('.', StringComparison.Ordinal);
        return dot >= 0 && dot + 1 < text.Length ? text[dot + 1] - '0' : 0;
    }

    public void PlayCurrentAnimation()
    {
        if (m_Animator is null || m_Data is null) return;
        // With no animation name the animator keeps its present state, but the speed and isDie are
        // still applied.
        if (m_CurrentAnimation.Length > 0) m_Animator.Play(m_CurrentAnimation, 0);
        m_Animator.speed = m_AnimSpeed;
        SetParameter("isDie", m_Data.IsDie() ? 1 : 0);
    }

    /// <summary>
    /// Returns false, with nothing changed, for a patient who cannot walk. Switching off goes back
    /// to the pose in m_CurrentAnimation at its own speed.
    /// </summary>
    public bool PlayMoveAnimation(bool on)
    {
        if (!CanWalk) return false;
        if (m_Animator is not null)
        {
            m_Animator.Play(on ? WALKING_STATE : m_CurrentAnimation, 0);
            m_Animator.speed = on ? 1f : m_AnimSpeed;
            SetParameter("speed", on ? 1f : 0f);
        }
        return true;
    }

    // Controllers without a parameter (the walking speed is not one of ours) are left alone rather than warned at each frame.
    private void SetParameter(string name, float value)
    {
        if (m_Animator is null || !m_Animator.HasParameter(name)) return;
        // The name decides the parameter's type, and any name not listed is set as a float. A new
        // bool or integer parameter therefore needs its own branch.
        if (name == "isDie") m_Animator.SetBool(name, value != 0);
        else if (name == "handFlag") m_Animator.SetInteger(name, (int)value);
        else m_Animator.SetFloat(name, value);
    }

    public void ResponseOn(float seconds)
    {
        m_ResponseUI?.SetActive(true);
        SetParameter("handFlag", m_HandAnimationFlag);
        // Drops the timer of an earlier response, which would otherwise cut this one short: calls
        // of 3 seconds at 0 and at 2 end at 5, not at 3.
        CancelInvoke(nameof(ResponseOff));
        Invoke(nameof(ResponseOff), seconds);
    }

    public void ResponseOff()
    {
        m_ResponseUI?.SetActive(false);
        SetParameter("handFlag", -1);
    }

    // ---- record

    public string GetLastTriage() => m_Data?.triage_history is { Count: > 0 } h ? h[^1].value ?? "" : "";

    private static string Email => Me.Instance.Email;

    public void AddTriage(string letter, string method)
    {
        if (m_Data is null) return;
        var history = m_Data.triage_history ??= [];
        if (history.Count >= MAX_TRIAGE) return;
        // Taken before the entry is added, so n is both the new entry's index and its tag slot.
        int n = history.Count;
        history.Add(new Triage { method = method, value = letter, time = QoUtil.GetElapsedTime(), practiced_by = Email });
        ShowTag(n, letter);
        var scenario = Scenario;
        if (scenario is not null)
        {
            // A patient counts under one letter only, the latest. A second entry first takes the
            // old letter off: red followed by yellow lowers red by one and raises yellow by one.
            if (n == 1) scenario.RemoveTriagePatientCount(m_Data.id, history[0].value);
            scenario.AddTriagePatientCount(m_Data.id, letter);
        }
        FindPlay()?.UpdatePatientCount();
    }

    public void DeleteTriage(int index)
    {
        if (m_Data?.triage_history is not { Count: > 0 } history || index < 0 || index >= history.Count) return;
        var scenario = Scenario;
        if (scenario is not null)
        {
            scenario.RemoveTriagePatientCount(m_Data.id, history[index].value);
            // Deleting the second entry makes the first one count again: with red then yellow,
            // index 1 takes yellow off and puts red back. Both letters are read before RemoveAt
            // shifts the list.
            if (index > 0) scenario.AddTriagePatientCount(m_Data.id, history[index - 1].value);
        }
        FindPlay()?.UpdatePatientCount();
        history.RemoveAt(index);
        if (index < m_TriageTag.Length) m_TriageTag[index]?.SetActive(false);
    }

    /// <summary>
    /// Reviews are kept apart from triage_history: they have no cap, touch neither tags nor
    /// tallies, and are stamped with Unix time where AddTriage uses elapsed time.
    /// </summary>
    public void AddReTriage(string letter, string method)
    {
        if (m_Data is null) return;
        (m_Data.triage_review ??= []).Add(new Triage { method = method, value = letter, time = QoUtil.GetCurrentUnixTime(), practiced_by = Email });
    }

    public void DeleteReTriage(int index)
    {
        if (m_Data?.triage_review is { } review && index >= 0 && index < review.Count) review.RemoveAt(index);
    }

    /// <summary>The code of an intervention: "aLB{n}a" / "aLB{n}b" for bleeding (n = injury + 1), else the table's entry.</summary>
    public static string IntervationCode(int number, int injury) => number switch
    {
        3 => string.Format(System.Globalization.CultureInfo.InvariantCulture, "aLB{0}a", injury + 1),
        4 => string.Format(System.Globalization.CultureInfo.InvariantCulture, "aLB{0}b", injury + 1),
        >= 1 when number <= QoConfig.INTERVATION_CODE.Length => QoConfig.INTERVATION_CODE[number - 1],
        _ => "",
    };

    /// <summary>
    /// Returns the code it wrote, or an empty string when nothing was recorded, so a caller can
    /// tell the two apart. Number 3 on injury 0 writes "aLB1a" the first time and returns an empty
    /// string the second.
    /// </summary>
    public string AddIntervation(int number, int injury)
    {
        if (m_Data is null) return "";
        // A bleeding control belongs to one injury of the record; without one there is nothing to record.
        if (number is 3 or 4 && (uint)injury >= (uint)(m_Data.injury?.Length ?? 0)) return "";
        string code = IntervationCode(number, injury);
        if (code.Length == 0 || ContainsIntervation(code)) return "";
        // Entries made on a close-up carry time 0; only those made on a map model get the elapsed
        // time.
        long time = m_isDetailCharacter ? 0 : QoUtil.GetElapsedTime();
        (m_Data.aid_history ??= []).Add(new AidData { aid_id = code, time = time, practiced_by = Email });
        return code;
    }

    /// <summary>
    /// Matches by substring, so a stored id that merely includes the code counts as present.
    /// Entries without an id are passed over, and a missing history gives false.
    /// </summary>
    public bool ContainsIntervation(string code) =>
        m_Data?.aid_history?.Any(a => a.aid_id is not null && a.aid_id.Contains(code, StringComparison.Ordinal)) == true;

    public void ClothCut(int piece, bool cut)
    {
        if (m_Data?.cloth_cut is not { } cuts || piece < 0 || piece >= cuts.Length) return;
        cuts[piece] = cut;
    }

    public void SetCheckLevel(int level)
    {
        // The level only rises; a lower or equal one is ignored, so repeating an earlier check
        // cannot undo progress.
        if (m_Data is not null && level > m_Data.check_level) m_Data.check_level = level;
    }

    // The tutorial's casualty is no part of the scenario: its tags stay out of the tallies and the checked list.
    private ScenarioData_Triage? Scenario => TutorialPatient.Is(m_Data) ? null : QoUtil.GetSharedData().GetScenarioData<ScenarioData_Triage>();

    private Play? FindPlay()
    {
        // The result is kept after the first successful search. While no Play is found the caller
        // gets null, and the next call searches again.
        if (m_Play == null) m_Play = GameObject.Find(PLAY_OBJECT)?.GetComponent<Play>();
        return m_Play;
    }

    // ---- taps

    public void OnPointerDown(PointerEventData eventData) => m_MouseDown = true;

    public void OnPointerUp(PointerEventData eventData)
    {
        // A press that became a drag of the map is no tap.
        bool onModel = !eventData.dragging && eventData.pointerCurrentRaycast is { } hit && hit.transform.IsChildOf(transform);
        // A tap needs the press and the release on this same model, child objects included.
        if (m_MouseDown && onModel && FindPlay() is { } play && !play.m_IsTutorial) play.OpenDetailPage(this);
        // Cleared whether or not the page opened, so a later release needs a new press of its own.
        m_MouseDown = false;
    }

    // ---- movement

    public void SetDestination(Transform slot)
    {
        if (!CanWalk) return;
        if (m_NavMeshAgent is null)
        {
            m_NavMeshAgent = gameObject.AddComponent<NavMeshAgent>();
            m_NavMeshAgent.speed = WALK_SPEED;
            m_NavMeshAgent.radius = WALK_RADIUS;
            m_NavMeshAgent.height = WALK_HEIGHT;
        }
        // The agent may have been switched off by SetTakingState, so it is enabled before it is
        // given a target.
        m_NavMeshAgent.enabled = true;
        slot.gameObject.SetActive(true);
        m_NavMeshAgent.SetDestination(slot.position);
        m_isWalking = true;
        PlayMoveAnimation(true);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (!m_isWalking || m_NavMeshAgent is null) return;
        float speed = m_NavMeshAgent.velocity.Length();
        SetParameter("speed", speed);
        // Both tests must hold. Distance alone would end the walk up to 0.2 short, with the
        // patient still moving; low speed alone would end it at the start, before the agent has
        // picked up pace.
        if (Vector3.Distance(m_NavMeshAgent.destination, transform.position) < 0.2f && speed < 0.01f)
        {
            m_isWalking = false;
            PlayMoveAnimation(false);
        }
    }

    public void SetPosition(Vector3 point)
    {
        bool agent = m_NavMeshAgent is { enabled: true };
        if (agent) m_NavMeshAgent!.enabled = false;
        transform.position = point;
        // Only an agent that was on before the move is switched on again, and not while a crew
        // carries the patient, whose position the crew then controls.
        if (agent && !m_isTakingState) m_NavMeshAgent!.enabled = true;
    }

    public void SetPosition(Transform slot, bool fadeIn)
    {
        // The patient keeps its world pose when it changes parent, and only its position is then
        // moved to the slot; its rotation stays as it was.
        transform.SetParent(slot, true);
        if (fadeIn) (m_TextureManager ?? gameObject.GetComponent<TriageTextureManager>())?.ShowFadeIn();
        SetPosition(slot.position);
    }

    /// <summary>
    /// The crew passes itself on pick-up and null on release. The agent is off in between, so it
    /// does not compete with the stretcher for the transform.
    /// </summary>
    public void SetTakingState(bool taking, IPatientCarrier? crew)
    {
        m_Paramedic = crew;
        m_isTakingState = taking;
        if (m_NavMeshAgent is not null) m_NavMeshAgent.enabled = !taking;
    }

    /// <summary>
    /// Does nothing when no crew is carrying the patient, as m_Paramedic is null then.
    /// </summary>
    public void UpdateParamedicDestination(Transform slot) => m_Paramedic?.SetUpdateDestination(slot);
}
