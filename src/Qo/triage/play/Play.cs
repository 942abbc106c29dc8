/*
 * Runs one triage exercise from loaded map to exit as a small state machine around a shared
 * scenario record. Start leads through SetUpRoutine and SetUp to BirdView, then StartGame, and
 * CameraMoving_SpawnPoint finally opens the Map state, the only one in which a patient can be
 * opened. OpenDetailPage and BackToMap bracket each examination, and a changed letter sends the
 * patient to its zone. Pause and resume stamps are kept in two lists of the record that must stay
 * paired, and leaving or restarting saves the record and destroys the map before another scene is
 * loaded.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Audio;
using Qo.Engine.Scene3D;
using Qo.Engine.Ui;
using Qo.Model;
using Qo.TriageSim.Characters;

namespace Qo.TriageSim.Play;

/// <summary>The controller of the mass-casualty triage exercise: set-up, the bird's-eye flight, the camera walk, taps
/// on patients, the global commands, tallies, pause, restart and leaving, with every stamp written into the record.</summary>
public sealed partial class Play : Behaviour, IPlayMapState
{
    /// <summary>
    /// OpenDetailPage accepts a patient only in Map, so every other value blocks taps. Move and
    /// Action last no longer than the command method that sets them, while Pause remembers what it
    /// interrupted in m_PausedState.
    /// </summary>
    public enum State
    {
        Start = 0,
        Birdview = 1,
        CameraMove = 2,
        Triage = 3,
        Map = 4,
        Move = 5,
        Action = 6,
        Pause = 7,
        UIClick = 8,
        Detail = 9,
    }

    public const string OBJECT_NAME = "Play";
    public const string YES = "Yes";
    public const string GUEST_EMAIL = "test@quorel.local";
    public const string GUEST_NICKNAME = "TEST";
    public const string TUTORIAL_DONE = "true";
    public const float BIRD_VIEW_SECONDS = MapScenes.BIRD_VIEW_SECONDS;
    public const float CAMERA_WALK_SECONDS = 0.8f;
    /// <summary>
    /// Longer than CAMERA_WALK_SECONDS on purpose of order: the walk takes 0.8 s, and the hand-over
    /// to the learner comes at 1 s, when the walk should have ended.
    /// </summary>
    public const float SPAWN_POINT_DELAY = 1f;
    public const float WALK_SPAWN_DELAY = 3f;
    /// <summary>
    /// A carried patient gets one second more than a walking one before StartMode is asked for a
    /// further spawn check.
    /// </summary>
    public const float CARRY_SPAWN_DELAY = 4f;
    public const float MUSIC_FADE_SECONDS = 0.5f;

    public const string SELECT_TRIAGE_MENT = "Game.SelectTriageMent";
    public const string GLOBAL_SORT_MENT = "Game.GlobalSortMent";
    public const string MOVE_MENT = "Game.MoveMent";
    public const string RESPONSE_MENT = "Game.ResponseMent";
    public const string INCOMPLETE_MENT = "Game.IncompleteMent";
    public const string FINISH_MENT = "Game.Finishment";
    public const string RESTART_MENT = "Game.RestartMent";
    public const string NO_TUTORIAL = "Tutorial.NoTutorial";
    public const string TUTORIAL_RESTART_MENT = "Tutorial.RestartMent";

    public State m_CurrentState = State.Start;
    public bool m_IsTutorial;
    public bool m_IsPause;
    public bool m_IsGlobal;
    /// <summary>
    /// Together with m_ResponseCheck this unlocks the patients in a global SALT play; CheckMove and
    /// CheckResponse each set one of the two.
    /// </summary>
    public bool m_GreenMove;
    public bool m_ResponseCheck;
    /// <summary>
    /// True when the map has its own spawn trigger, which then calls SpawnCheck; BackToMap
    /// schedules a timed check only when this is false.
    /// </summary>
    public bool m_IsSpawnTrigger;
    public string m_SelectedTriageMethod = "";
    /// <summary>
    /// The patient's last letter when the page was opened. BackToMap compares it with
    /// m_CurrentTraige and moves the patient only if they differ.
    /// </summary>
    public string m_OldTraige = "";
    public string m_CurrentTraige = "";
    public Patient? m_CurrnetPatient;

    public ScenarioData_Triage? m_ScenarioData;
    public SharedData? m_SharedData;
    public MapSetting? m_MapSetting;
    public StartMode? m_StartMode;
    public DetailUI? m_DetailPage;
    public GameObject? m_StartTutorial;
    public Camera? m_MainCamera;
    public CameraMoving? m_CameraMoving;
    public Transform? m_PatientArea;

    public GameObject? m_ToastPopup;
    public Text? m_ToastText;
    public GameObject? m_PausePopup;
    public GameObject? m_CompletePopup;
    public GameObject? m_BackUI;
    public GameObject? m_Background;
    public GameObject? m_CheckButtons;
    /// <summary>
    /// Whether the command row was visible when the page opened, so that closing the page brings
    /// back only what was there.
    /// </summary>
    private bool m_CommandsShown;
    public GameObject? m_MoveBtn;
    public Text? m_SelctTriageText;
    public Text? m_PatientCount;
    public Text? m_RedCount;
    public Text? m_YellowCount;
    public Text? m_GreenCount;
    public Text? m_BlackCount;
    public Text? m_GrayCount;
    public GameObject? m_GrayCountUI;
    public AudioSource? m_BGMAudio;
    /// <summary>
    /// The running music fade, or null when none runs; SetBGMVolume stops it before starting
    /// another.
    /// </summary>
    public Routine? VolumeFader;

    // The state a pause interrupted; resuming returns to it.
    private State m_PausedState = State.Map;
    /// <summary>
    /// Keeps a second Start call from running the set-up, and with it the flight and the spawns,
    /// again.
    /// </summary>
    private bool m_Started;

    public bool IsMapState => m_CurrentState == State.Map;

    /// <summary>The map patients of this play, in the order the map loading placed them.</summary>
    public IReadOnlyList<Patient> MapPatients =>
        [.. (m_SharedData?.m_Patients ?? []).Where(EngineObject.IsAlive).Select(p => p.GetComponent<Patient>()).OfType<Patient>()];

    /// <summary>Plugs the map stage of the loader into the resource manager's map loading.</summary>
    public static void Register(App app)
    {
        // The loading stage calls this with its progress callback. The guest text is set only if
        // none is present, so a text supplied earlier wins.
        Loading.s_LoadTriageMap = progress =>
        {
            var rm = QoUtil.GetResourceManager();
            rm.GuestScenarioText ??= GuestScenario.Text;
            rm.LoadMap(progress);
        };
        // Ties Build to the scene name that RestartProcess loads, so each restart gets a newly
        // built scene and Play component.
        app.Scenes.Register(QoConfig.SCENE_PLAY, _ => Build());
    }

    /// <inheritdoc />
    protected override void Start()
    {
        if (m_Started) return;
        m_Started = true;
        StartCoroutine(SetUpRoutine());
    }

    // A scene opened by name (the frame-time option, a check) has no map yet: the map is loaded here first.
    private IEnumerator SetUpRoutine()
    {
        var rm = QoUtil.GetResourceManager();
        rm.GuestScenarioText ??= GuestScenario.Text;
        // After the normal loading stage the map is already there and this block is skipped.
        // Otherwise the resource manager must be initialised before LoadMap, and the routine waits
        // for each step frame by frame.
        if (rm.m_LoadedMap == null)
        {
            if (!rm.m_Init)
            {
                // Without a downloaded "triage" bundle the app's own asset source builds the patients.
                if (QoResourceBundle.Get(BundleTriageAssetSource.BUNDLE) is null) rm.AssetSource ??= gameObject.App.GetService<ITriageAssetSource>();
                rm.Init();
                while (!rm.m_Init) yield return null;
            }
            bool loaded = false;
            // A progress of 0.9 counts as loaded. The |= latches the result: reports of 0.5, 0.9
            // and then 0.3 still leave it true.
            rm.LoadMap(p => loaded |= p >= 0.9f);
            while (!loaded) yield return null;
        }
        SetUp();
    }

    /// <summary>
    /// Needs a loaded map and a scenario record; if either is missing it logs an error and returns,
    /// so the flight and the game never start. Tallies and participant choices are settled before
    /// the spawning and the counter display that depend on them.
    /// </summary>
    private void SetUp()
    {
        AnalyticsManager.Instance.TriageStart();
        m_SharedData = QoUtil.GetSharedData();
        m_IsTutorial = false;
        var rm = QoUtil.GetResourceManager();
        m_MapSetting = rm.m_MapSetting;
        if (m_MapSetting is null)
        {
            Log.Error("the triage play has no map to play on");
            return;
        }
        m_MapSetting.SetLightmap();
        // Walkers need the walking surface; a map kept from an earlier play has it already.
        if (m_MapSetting.gameObject.GetComponentsInChildren<Qo.Engine.Navigation.NavMeshSurface>(true).Any(n => n.navMeshData is null)) m_MapSetting.BakeNavMesh();
        if (m_PatientArea is not null && m_MapSetting.transform.Find(MapSceneDescription.LIGHT) is { } light)
        {
            // Turns the patient area to face opposite the light's horizontal heading: a light with
            // a yaw of 30 degrees gives 210. The light's pitch and roll are dropped, so the area
            // stays upright.
            float yaw = MathUtil.ToEulerDegrees(light.rotation).Y + 180f;
            m_PatientArea.rotation = MathUtil.FromEulerDegrees(new Vector3(0, yaw, 0));
        }

        m_ScenarioData = m_SharedData.GetScenarioData<ScenarioData_Triage>();
        if (m_ScenarioData is null)
        {
            Log.Error("the triage play has no scenario record");
            return;
        }
        m_SharedData.SetData(QoConfig.SELECTED_LOCATION, m_ScenarioData.location);
        // Has to come before UpdatePatientCount, which only prints the numbers stored in the
        // record.
        RebuildTallies();
        if (m_ScenarioData.participants is { Length: > 0 })
        {
            var me = m_SharedData.GetMyParticipant_Triage();
            if (me is null)
            {
                // Someone else's record: the learner plays it with the first participant's choices rather than none.
                Log.Warning("the triage record has no participant for the signed-in learner; the first participant's choices are used");
                me = m_ScenarioData.participants[0];
            }
            // The play type chosen in the menu can only switch global sorting on. If it does not
            // name it, the participant's own setting stands.
            if (m_SharedData.GetData(QoConfig.SELECTED_TRIAGETYPE) is string type && type.Contains(QoConfig.GLOBAL_SORTING, StringComparison.Ordinal))
                me.global_sorting = true;
            m_IsGlobal = me.global_sorting;
            m_SelectedTriageMethod = me.triage_method ?? "";
            if (m_SelctTriageText is not null) m_SelctTriageText.text = PlayTypeLabel(m_IsGlobal, m_SelectedTriageMethod);
        }
        else
        {
            // A record without participants gets a guest entry, written into the record itself,
            // with global sorting and the START method.
            m_ScenarioData.participants =
            [
                new Participant { user_email = GUEST_EMAIL, nickname = GUEST_NICKNAME, role = "", level = 10, global_sorting = true, triage_method = QoConfig.TRIAGE_START },
            ];
            m_IsGlobal = true;
            m_SelectedTriageMethod = QoConfig.TRIAGE_START;
        }

        SetState(State.Start);
        if (m_BGMAudio is not null)
        {
            m_BGMAudio.clip = QoUtil.GetSoundManager().GetBGMSound();
            m_BGMAudio.loop = true;
            m_BGMAudio.volume = 1f;
            if (m_BGMAudio.clip is not null) m_BGMAudio.Play();
        }
        m_Background?.SetActive(false);
        m_CheckButtons?.SetActive(m_IsGlobal);
        m_DetailPage?.gameObject.SetActive(false);

        m_StartMode = new StartMode();
        // StartMode receives the toast method as a callback and the patient list as it is now;
        // MapPatients builds a new list on each read.
        m_StartMode.SetMapSetting(m_IsGlobal, m_MapSetting, ToastPopup, MapPatients);
        if (!m_IsGlobal)
        {
            // Without global sorting the first check runs right away. Later ones come from the
            // map's trigger if it has one, or else from the delayed call in BackToMap.
            m_StartMode.SpawnCheck();
            m_IsSpawnTrigger = m_MapSetting.m_SpawnTrigger != null;
            m_MapSetting.m_SpawnTrigger?.SetCallback(m_StartMode.SpawnCheck);
        }
        UpdatePatientCount();
        StartCoroutine(BirdView(m_IsGlobal));
    }

    /// <summary>The protocol as the home tile names it in the learner's language; the raw names where no text exists.</summary>
    public static string PlayTypeLabel(bool global, string method)
    {
        // A global play combines both names around " + ", and the key is derived from that
        // combined text. An empty localization result falls back to it.
        string raw = global ? string.Format(CultureInfo.InvariantCulture, "{0} + {1}", QoConfig.GLOBAL_SORTING, method) : method;
        string text = LocalizationManager.Localize("Menu.Triage.PlayType." + Home_ScenarioItem_Triage_PlayItem.KeyPart(raw));
        return text.Length > 0 ? text : raw;
    }

    // A resumed record's tallies are rebuilt from each patient's latest letter, so they never count a patient twice.
    private void RebuildTallies()
    {
        var record = m_ScenarioData!;
        var count = record.patients_triage_count ??= new PatientTriageCount();
        // Zeroed first, since the loop below adds to these counters and a resumed record arrives
        // with its old totals.
        count.red = count.yellow = count.green = count.black = count.gray = 0;
        record.checked_patients = [];
        // Only the last entry of a history counts: a patient marked Y and later R is passed on
        // once, as R. Patients with no or an empty history are skipped.
        foreach (var p in record.patients ?? [])
            if (p.triage_history is { Count: > 0 } h) record.AddTriagePatientCount(p.id, h[^1].value);
    }

    private void SetState(State state) => m_CurrentState = state;

    /// <summary>
    /// Flies the camera along the map's path, then waits another half second before StartGame.
    /// Without a path or camera the waits still run, so the game starts after the same time.
    /// </summary>
    private IEnumerator BirdView(bool global)
    {
        SetState(State.Birdview);
        m_BackUI?.SetActive(false);
        m_DetailPage?.gameObject.SetActive(false);
        var path = m_MapSetting?.GetBirdView(global);
        if (path is not null && m_MainCamera is not null)
        {
            path.target = m_MainCamera.transform;
            path.Play();
        }
        yield return new WaitForSeconds(BIRD_VIEW_SECONDS);
        path?.Stop();
        yield return new WaitForSeconds(0.5f);
        if (m_CameraMoving is not null) m_CameraMoving.enabled = false;
        StartGame();
    }

    /// <summary>
    /// Begins play after the flight, for a fresh record as well as a resumed one. With no triage
    /// method chosen it only shows a toast, and the state does not advance.
    /// </summary>
    public void StartGame()
    {
        if (m_SelectedTriageMethod.Length == 0)
        {
            ToastPopup(LocalizationManager.Localize(SELECT_TRIAGE_MENT), 1f);
            return;
        }
        if (m_MapSetting is null || m_ScenarioData is null) return;
        SetState(State.CameraMove);
        m_CameraMoving?.SetMapCameraSetting(m_MapSetting.GetCameraMinArea(m_IsGlobal), ToVector4(m_MapSetting.GetCameraMaxArea(m_IsGlobal)));
        if (m_MainCamera is not null)
        {
            var t = m_MainCamera.transform;
            StartCoroutine(QoUtil.CameraWalking(m_MainCamera, CAMERA_WALK_SECONDS, t.position, m_MapSetting.GetStartPoint(m_IsGlobal), t.rotation, m_MapSetting.m_StartRotation));
        }
        // Invoke works by method name on this component. Dropping a pending call first means the
        // hand-over runs once, counted from the latest start.
        CancelInvoke(nameof(CameraMoving_SpawnPoint));
        Invoke(nameof(CameraMoving_SpawnPoint), SPAWN_POINT_DELAY);
        if (m_DetailPage is not null)
        {
            m_DetailPage.m_SelectedTriageMethod = m_SelectedTriageMethod;
            m_DetailPage.m_IsGlobalSorting = m_IsGlobal;
        }
        m_GrayCountUI?.SetActive(m_SelectedTriageMethod == QoConfig.TRIAGE_SALT);
        m_BackUI?.SetActive(true);

        var record = m_ScenarioData;
        // Zero marks a record that has not been played; ClearProgress resets it to zero so that a
        // restart takes this branch.
        if (record.start_time == 0)
        {
            record.start_time = QoUtil.GetCurrentUnixTime();
        }
        else
        {
            record.pause ??= [];
            record.resume ??= [];
            // Keeps at most one pause open. With 3 pauses and 1 resume the last pause is dropped,
            // then one resume is added, giving 2 and 2. With 2 and 2 nothing changes.
            if (record.pause.Count > record.resume.Count + 1) record.pause.RemoveAt(record.pause.Count - 1);
            // A resume only answers a pause: without one open, the play never stopped.
            if (record.pause.Count > record.resume.Count) record.resume.Add(QoUtil.GetCurrentUnixTime());
        }
        record.playing_state = true;
        UpdatePatientCount();
        // The first-play tutorial is a scene part of its own; a play without it starts at once.
        if (Me.Instance.TriageTutorial != TUTORIAL_DONE && m_StartTutorial is not null)
        {
            AnalyticsManager.Instance.TutorialAnalytics(-2);
            m_StartTutorial.SetActive(true);
            // While this is set, BackToMap leaves the patients where they are, even if their
            // letter changed.
            m_IsTutorial = true;
            if (m_DetailPage is not null) m_DetailPage.m_IsTutorial = true;
        }
    }

    private static Vector4 ToVector4(Vector3 v) => new(v, 0);

    public void CameraMoving_SpawnPoint()
    {
        // Moves on only from CameraMove; a state that something else has set since StartGame is
        // left as it is.
        if (m_CurrentState == State.CameraMove) SetState(State.Map);
        if (m_MainCamera is not null && m_MapSetting is not null)
        {
            // Puts the camera exactly on the start pose, whatever the timed walk reached, before
            // the learner's camera control is enabled.
            m_MainCamera.transform.position = m_MapSetting.GetStartPoint(m_IsGlobal);
            m_MainCamera.transform.rotation = m_MapSetting.m_StartRotation;
        }
        if (m_CameraMoving is not null)
        {
            m_CameraMoving.enabled = true;
            m_CameraMoving.SetMapCameraSetting(m_MapSetting!.GetCameraMinArea(m_IsGlobal), ToVector4(m_MapSetting.GetCameraMaxArea(m_IsGlobal)));
        }
    }

    // ---- examination page

    private bool PageOpen => m_Background is not null && m_Background.activeSelf;

    /// <summary>
    /// Opens the examination of one patient, and is ignored while a page is open or the state is
    /// not Map. It records the old letter, hides the map's controls and camera, and leaves the
    /// undoing of all this to BackToMap.
    /// </summary>
    public void OpenDetailPage(Patient patient)
    {
        if (PageOpen || m_CurrentState != State.Map) return;
        // A global SALT play requires both commands, move and response, before anyone is examined;
        // until then the learner only gets a reminder.
        if (m_SelectedTriageMethod == QoConfig.TRIAGE_SALT && m_IsGlobal && (!m_GreenMove || !m_ResponseCheck))
        {
            ToastPopup(LocalizationManager.Localize(GLOBAL_SORT_MENT), 2f);
            return;
        }
        SetState(State.Detail);
        m_CurrnetPatient = patient;
        m_OldTraige = patient.GetLastTriage();
        m_DetailPage?.gameObject.SetActive(true);
        m_Background?.SetActive(true);
        // The page shows its stage over the whole window; the map's bar and commands wait until it closes.
        m_CommandsShown = m_CheckButtons != null && m_CheckButtons.activeSelf;
        // Must follow the line above, which reads the row's visibility before it is switched off
        // here.
        m_CheckButtons?.SetActive(false);
        m_BackUI?.SetActive(false);
        m_DetailPage?.SetDetailPage(patient);
        SetBGMVolume(0.1f);
        if (m_MainCamera is not null) m_MainCamera.enabled = false;
        QoUtil.GetSoundManager().Play(QoConfig.SOUND_TAB);
    }

    /// <summary>
    /// Undoes OpenDetailPage and then acts on the result: it shows the completion popup if enough
    /// patients are checked, or sends a patient with a new letter to its zone. CloseDetailPage is
    /// called while the page object is still active.
    /// </summary>
    public void BackToMap()
    {
        SetState(State.Map);
        m_DetailPage?.CloseDetailPage();
        if (m_MainCamera is not null) m_MainCamera.enabled = true;
        m_DetailPage?.gameObject.SetActive(false);
        m_Background?.SetActive(false);
        m_BackUI?.SetActive(true);
        if (m_CommandsShown) m_CheckButtons?.SetActive(true);
        SetBGMVolume(1f);
        var record = m_ScenarioData;
        // Missing lists count as zero. Reaching the total ends the method here, so the last
        // patient is not moved to a zone behind the completion popup.
        if (record is not null && (record.checked_patients?.Count ?? 0) >= (record.patients?.Count ?? 0))
        {
            m_CompletePopup?.SetActive(true);
            QoUtil.GetSoundManager().Play(QoConfig.SOUND_COMPLETE);
            AnalyticsManager.Instance.TriageComplete();
            return;
        }
        if (m_IsTutorial || m_CurrnetPatient is not { } patient || m_StartMode is null) return;
        m_CurrentTraige = patient.GetLastTriage();
        if (m_CurrentTraige == m_OldTraige) return;
        // Comparing with true makes missing patient data count as unable to walk.
        bool walking = patient.m_Data?.can.walk == true;
        // A null slot means there is nowhere to send the patient, and then no spawn check is
        // scheduled either. Only walkers are given a destination to walk to.
        var slot = m_StartMode.MoveToZone(patient, m_CurrentTraige, walking, true);
        if (slot is null) return;
        float delay = CARRY_SPAWN_DELAY;
        if (walking)
        {
            patient.SetDestination(slot);
            delay = WALK_SPAWN_DELAY;
        }
        if (!m_IsGlobal && !m_IsSpawnTrigger) Invoke(nameof(StartModeSpawnCheck), delay);
    }

    /// <summary>
    /// A method without parameters on this component, so that Invoke can reach StartMode by name
    /// after the delay.
    /// </summary>
    public void StartModeSpawnCheck() => m_StartMode?.SpawnCheck();

    // ---- global commands

    public void CheckMove()
    {
        SetState(State.Move);
        // Only this button goes, and nothing in this class shows it again, so the command is given
        // once per scene.
        m_MoveBtn?.SetActive(false);
        ToastPopup(LocalizationManager.Localize(MOVE_MENT), 3f);
        if (m_StartMode is not null)
        {
            foreach (var patient in MapPatients)
            {
                // Patients who cannot walk, or who have no data, stay where they are; everyone
                // else is sent to the "G" zone.
                if (patient.m_Data?.can.walk != true) continue;
                if (m_StartMode.MoveToZone(patient, "G", true, true) is { } slot) patient.SetDestination(slot);
            }
        }
        // The map is usable again at once; the walkers go on to their slots while the learner
        // continues.
        SetState(State.Map);
        m_GreenMove = true;
    }

    public void CheckResponse()
    {
        m_ResponseCheck = true;
        QoUtil.GetSoundManager().Play(QoConfig.SOUND_TAB);
        SetState(State.Action);
        ToastPopup(LocalizationManager.Localize(RESPONSE_MENT), 3f);
        // A motor score of 6 passes and 5 does not, and patients for whom IsDie is true are left
        // out. The reaction is given the same 3 seconds as the toast.
        foreach (var patient in MapPatients)
            if (patient.m_Data is { } d && d.response.motor > 5 && !d.IsDie()) patient.ResponseOn(3f);
        SetState(State.Map);
    }

    // ---- pause and background

    public void SetPause(bool pause)
    {
        var record = m_ScenarioData;
        if (pause)
        {
            if (record is not null)
            {
                record.pause ??= [];
                record.resume ??= [];
                // If a pause is still open, its stamp is replaced by the new one. With 2 pauses
                // and 1 resume, one is removed and one added, so a single resume still closes it.
                if (record.pause.Count > record.resume.Count) record.pause.RemoveAt(record.pause.Count - 1);
                record.pause.Add(QoUtil.GetCurrentUnixTime());
            }
            // A second pause must not store Pause itself as the state to return to, or resuming
            // would leave the play paused.
            if (m_CurrentState != State.Pause) m_PausedState = m_CurrentState;
            m_IsPause = true;
            SetState(State.Pause);
        }
        else if (m_IsPause)
        {
            // Reached only when a pause is active, so a stray resume call adds no stamp and
            // changes no state; it merely hides the popup.
            if (record is not null) (record.resume ??= []).Add(QoUtil.GetCurrentUnixTime());
            m_IsPause = false;
            SetState(m_PausedState);
        }
        m_PausePopup?.SetActive(pause);
    }

    /// <inheritdoc />
    protected override void OnApplicationPause(bool paused)
    {
        if (m_ScenarioData is null) return;
        // Going to the background pauses a running play. On return the state is already Pause, so
        // this is skipped and the popup stays until the learner resumes.
        if (m_CurrentState != State.Pause) SetPause(paused);
        // A play paused by the learner is saved too; only its stamp was already taken.
        if (paused) m_SharedData?.SaveTriageData_Local();
    }

    /// <inheritdoc />
    protected override void OnApplicationQuit()
    {
        // Saves without a pause stamp. If no pause is open at that moment, StartGame adds no
        // resume when it later continues this record.
        if (m_ScenarioData is not null) m_SharedData?.SaveTriageData_Local();
    }

    /// <summary>
    /// False blocks patient taps by moving to UIClick. True returns to Map only from UIClick, so it
    /// cannot lift a pause or an open examination.
    /// </summary>
    public void SetStateMap(bool on)
    {
        if (!on) SetState(State.UIClick);
        else if (m_CurrentState == State.UIClick) SetState(State.Map);
    }

    // ---- leaving

    private bool AllChecked => m_ScenarioData is { } r && (r.checked_patients?.Count ?? 0) >= (r.patients?.Count ?? 0);

    public void ExitCheck()
    {
        // Hidden while the question is shown and brought back on "no"; the state remains Pause
        // throughout.
        m_PausePopup?.SetActive(false);
        // Read once, so the wording of the question and the failure report in the callback rest on
        // the same answer.
        bool incomplete = !AllChecked;
        QoUtil.ShowAlertPopup(LocalizationManager.Localize(incomplete ? INCOMPLETE_MENT : FINISH_MENT), AlertPopup.AlertType.YesorNo, YES, yes =>
        {
            if (!yes)
            {
                m_PausePopup?.SetActive(true);
                return;
            }
            if (incomplete) AnalyticsManager.Instance.TriageFail();
            Exit();
        });
    }

    public void Exit()
    {
        // The map is held by the resource manager, not by this scene, so changing the scene is not
        // relied on to remove it.
        QoUtil.GetResourceManager().DestroyMap();
        m_SharedData?.SaveTriageData_Local();
        AnalyticsManager.Instance.TriageQuit();
        Loading.LoadScene(QoConfig.SCENE_HOME);
    }

    public void Restart()
    {
        QoUtil.ShowAlertPopup(LocalizationManager.Localize(RESTART_MENT), AlertPopup.AlertType.YesorNo, YES, yes =>
        {
            if (yes) RestartProcess();
        });
    }

    /// <summary>
    /// The tutorial exists for global plays only; others get a notice with a single button. After a
    /// "yes" the tutorial flag is reset before the restart, because StartGame reads it to decide
    /// whether to show the tutorial.
    /// </summary>
    public void TutorialRestart()
    {
        if (!m_IsGlobal)
        {
            QoUtil.ShowAlertPopup(LocalizationManager.Localize(NO_TUTORIAL), AlertPopup.AlertType.Yes, QoConfig.CONFIRM);
            return;
        }
        QoUtil.ShowAlertPopup(LocalizationManager.Localize(TUTORIAL_RESTART_MENT), AlertPopup.AlertType.YesorNo, YES, yes =>
        {
            if (!yes) return;
            // A guest has no profile on the server; the flag lives only in this run.
            if (string.IsNullOrEmpty(Me.Instance.Token)) Me.Instance.TriageTutorial = "";
            else Me.Instance.RestartTriageTutorial(null);
            RestartProcess();
        });
    }

    /// <summary>Clears every answer and stamp of the record (each patient's re-triage stays), saves it and plays again.</summary>
    public static void ClearProgress(ScenarioData_Triage record)
    {
        // Both stamp lists are emptied together to keep them paired. Everything is cleared in
        // place, so other holders of the record see the change too, and absent lists stay null.
        record.pause?.Clear();
        record.resume?.Clear();
        record.start_time = 0;
        record.play_time = 0;
        record.checked_patients?.Clear();
        if (record.patients_triage_count is { } c) c.red = c.black = c.yellow = c.gray = c.green = 0;
        record.noname_count_female = record.noname_count_male = 0;
        foreach (var p in record.patients ?? [])
        {
            // Filled with false instead of replaced, so the array keeps its length.
            if (p.cloth_cut is { } cuts) Array.Fill(cuts, false);
            p.check_level = -1;
            p.turnaround_time = 0;
            p.found_time = 0;
            p.noname_number = 0;
            if (p.injury_check is { } checks) Array.Fill(checks, false);
            p.aid_history?.Clear();
            // RebuildTallies counts from these histories, so they have to be emptied as well as
            // the totals, or the old letters would be counted again.
            p.triage_history?.Clear();
        }
    }

    public void RestartProcess()
    {
        // Clearing comes before saving so that the stored copy is the emptied record. Destroying
        // the map makes the new scene start from a newly loaded one.
        if (m_ScenarioData is not null) ClearProgress(m_ScenarioData);
        m_SharedData?.SaveTriageData_Local();
        QoUtil.GetResourceManager().DestroyMap();
        Loading.LoadScene(QoConfig.SCENE_PLAY);
    }

    // ---- toast, counters, music

    public void ToastPopup(string text, float seconds)
    {
        m_ToastPopup?.SetActive(true);
        if (m_ToastText is not null) m_ToastText.text = text;
        m_CheckButtons?.SetActive(false);
        // A new toast replaces the hide time of the previous one: a 3 second toast followed one
        // second later by another of 3 seconds disappears at 4, not at 3.
        CancelInvoke(nameof(ExitPopup));
        Invoke(nameof(ExitPopup), seconds);
    }

    public void ExitPopup()
    {
        m_ToastPopup?.SetActive(false);
        // ToastPopup hides the command row in every play, but it belongs only to global ones, so
        // only they get it back.
        if (m_IsGlobal) m_CheckButtons?.SetActive(true);
    }

    public void UpdatePatientCount()
    {
        if (m_ScenarioData?.patients_triage_count is not { } c) return;
        int sum = c.black + c.red + c.yellow + c.green + c.gray;
        // Pads both numbers to two digits: 3 sorted of 12 casualties reads "03 / 12". The first
        // number is the sum of all five colours, including grey when its chip is hidden.
        if (m_PatientCount is not null) m_PatientCount.text = string.Format(CultureInfo.InvariantCulture, "{0:00} / {1:00}", sum, m_ScenarioData.casualties_count);
        static string N(int n) => n.ToString(CultureInfo.InvariantCulture);
        if (m_RedCount is not null) m_RedCount.text = N(c.red);
        if (m_YellowCount is not null) m_YellowCount.text = N(c.yellow);
        if (m_GreenCount is not null) m_GreenCount.text = N(c.green);
        if (m_BlackCount is not null) m_BlackCount.text = N(c.black);
        if (m_GrayCount is not null) m_GrayCount.text = N(c.gray);
    }

    public void SetBGMVolume(float volume)
    {
        if (m_BGMAudio is null) return;
        // Stops the old fade so that two routines do not write different volumes in the same
        // frame. The new one starts from the volume reached so far.
        if (VolumeFader is not null) StopCoroutine(VolumeFader);
        VolumeFader = StartCoroutine(FadeMusic(m_BGMAudio, volume, MUSIC_FADE_SECONDS));
    }

    private IEnumerator FadeMusic(AudioSource source, float target, float seconds)
    {
        float from = source.volume;
        float start = QoUtil.GetNowTime();
        try
        {
            while (QoUtil.GetNowTime() - start < seconds)
            {
                // Interpolates by elapsed time, so the frame rate does not alter the length.
                // Fading from 1 to 0.1 over 0.5 s gives 0.55 after 0.25 s.
                source.volume = from + (target - from) * ((QoUtil.GetNowTime() - start) / seconds);
                yield return null;
            }
        }
        finally
        {
            // The last step of the loop normally falls just short, so the exact target is set
            // here. With a duration of zero the loop is skipped and only this applies.
            source.volume = target;
            VolumeFader = null;
        }
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        // Ends a running fade when the component is disabled and drops the reference, so a later
        // SetBGMVolume does not try to stop a routine that is gone.
        if (m_BGMAudio is not null && VolumeFader is not null)
        {
            StopCoroutine(VolumeFader);
            VolumeFader = null;
        }
    }
}
