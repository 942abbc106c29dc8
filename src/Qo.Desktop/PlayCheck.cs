using System.Collections;
using System.Globalization;
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Scene3D;
using Qo.Engine.Ui;
using Qo.TriageSim.Play;

namespace Qo.Desktop;

/// <summary>A scripted learner for the desktop host's own start-up: signs in, starts one triage play from the home
/// tile, tags every casualty with its key, finishes and opens the record on the records tab, then quits.</summary>
/// <remarks>Set by QO_PLAY_CHECK_EMAIL, QO_PLAY_CHECK_PASSWORD, QO_PLAY_CHECK_TYPE (a play type of the tile, e.g.
/// "START") and QO_PLAY_CHECK_MAP (the tile's map). Every press is a touch (finger 1) at the control's place on the
/// screen, so it goes through the same event system as the learner's; where a page is not one this script knows
/// (a patient page with other controls), the patient's record operations stand in for its controls, and the log
/// says so. Each stage is logged as "play check: ..."; a stage that does not come within its time ends the run with
/// exit code 3.</remarks>
internal static class PlayCheck
{
    private const int FINGER = 1;
    private const double STAGE_SECONDS = 90;

    /// <summary>True once a stage did not come in time; the host then ends with exit code 3.</summary>
    public static bool Failed { get; private set; }

    public static bool Requested => Environment.GetEnvironmentVariable("QO_PLAY_CHECK_EMAIL") is { Length: > 0 };

    /// <summary>Starts the script beside the application's own scenes.</summary>
    public static void Start(App app)
    {
        var go = new GameObject("PlayCheck");
        EngineObject.DontDestroyOnLoad(go);
        go.AddComponent<Runner>().StartCoroutine(Script(app));
    }

    private static string Env(string name) => Environment.GetEnvironmentVariable(name) ?? "";

    private static void Say(string line) => Log.Info("play check: " + line);

    private static IEnumerator Script(App app)
    {
        string email = Env("QO_PLAY_CHECK_EMAIL"), password = Env("QO_PLAY_CHECK_PASSWORD");
        string type = Env("QO_PLAY_CHECK_TYPE"), map = Env("QO_PLAY_CHECK_MAP");
        var failure = new Failure();

        // Opening page, sign-in page.
        yield return Until(app, failure, "the opening page's sign-in button", () => Visible<Intro>(app) is { } i && i.IsIntroShown && Named<QoButton>(i.m_LoginBtns, "LoginBtn") is not null);
        if (failure.Stop(app)) yield break;
        var intro = Visible<Intro>(app)!;
        yield return Tap(app, Named<QoButton>(intro.m_LoginBtns, "LoginBtn")!);
        yield return Until(app, failure, "the sign-in page", () => intro.m_Login is { } l && l.gameObject.activeInHierarchy && l.m_EmailUI is not null);
        if (failure.Stop(app)) yield break;
        var login = intro.m_Login!;
        yield return Seconds(app, 0.6f);
        yield return TypeInto(app, login.m_EmailUI!, email);
        yield return TypeInto(app, login.m_PwUI!, password);
        yield return Until(app, failure, "the enabled sign-in button", () => login.m_LoginBtn is { interactable: true });
        if (failure.Stop(app)) yield break;
        yield return Tap(app, login.m_LoginBtn!);
        Say("signed in as " + email);

        // The content download on a fresh data folder, then home.
        while (app.Scenes.ActiveScene.name != QoConfig.SCENE_HOME)
        {
            if (Visible<AlertPopup>(app) is { m_YesBtn: { interactable: true } yes })
            {
                Say("download accepted");
                yield return Tap(app, yes);
            }
            yield return null;
            if (failure.Late(app, "the home page")) yield break;
        }
        failure.Reset();
        yield return Until(app, failure, "the triage course tile", () => Visible<Home_CourseMenuItem>(app, c => c.m_CourseType == QoConfig.SCENARIO_TYPE_TRIAGE || c.name == "Course_" + QoConfig.SCENARIO_TYPE_TRIAGE) is not null);
        if (failure.Stop(app)) yield break;
        yield return Seconds(app, 1f);
        var course = Visible<Home_CourseMenuItem>(app, c => c.m_CourseType == QoConfig.SCENARIO_TYPE_TRIAGE || c.name == "Course_" + QoConfig.SCENARIO_TYPE_TRIAGE)!;
        yield return Tap(app, Named<QoButton>(course.transform, "SeeMore")!);
        Home_ScenarioItem_Triage_PlayItem? item = null;
        yield return Until(app, failure, $"the {type} play on {map}", () => (item = Visible<Home_ScenarioItem_Triage_PlayItem>(app,
            p => p.m_Type == type && p.GetComponentInParent<Home_ScenarioItem_Triage>() is { } t && t.m_Map == map)) is not null);
        if (failure.Stop(app)) yield break;
        yield return Seconds(app, 1f);
        yield return Tap(app, item!.GetComponent<QoButton>()!);
        Say($"chose {type} on {map}");

        // The loader, then the play on its map view.
        Play? play = null;
        yield return Until(app, failure, "the map view of 4_Play", () => (play = Visible<Play>(app)) is { m_CurrentState: Play.State.Map }, 180);
        if (failure.Stop(app)) yield break;
        var record = play!.m_ScenarioData!;
        Say($"record {record._id} on {record.map_name} with {record.patients?.Count ?? 0} casualties, {(play.m_IsGlobal ? "global" : "not global")} {play.m_SelectedTriageMethod}");
        if (play.m_IsGlobal)
        {
            foreach (var command in new[] { "MoveBtn", "ResponseBtn" })
            {
                yield return Until(app, failure, "the command " + command, () => Named<QoButton>(play.m_CheckButtons?.transform, command) is not null);
                if (failure.Stop(app)) yield break;
                yield return Tap(app, Named<QoButton>(play.m_CheckButtons!.transform, command)!);
                yield return Seconds(app, 0.4f);
            }
            Say($"commands given (move {play.m_GreenMove}, response {play.m_ResponseCheck})");
        }

        int tapped = 0, opened = 0, byPage = 0, missedTags = 0, neighbours = 0, byPlay = 0;
        // Casualties whose tap brought up someone else's page (one standing in front of them); tried again later.
        var covered = new HashSet<Patient>();
        var hidden = new HashSet<Patient>();
        while (!(play.m_CompletePopup?.activeSelf ?? false))
        {
            Patient? next = null;
            yield return Until(app, failure, "a casualty still to tag", () => (next = NextToTag(play, covered)) is not null || (play.m_CompletePopup?.activeSelf ?? false));
            if (failure.Stop(app)) yield break;
            if (next is null) break;
            // Spawned casualties fade in before they answer a tap.
            yield return Seconds(app, 1.2f);
            // A learner whose tap missed taps again; the third miss is reported and the page opened by the play, as it
            // is for a casualty that stays hidden behind another.
            for (int attempt = hidden.Contains(next) ? 3 : 0; attempt < 3 && play.m_CurrentState != Play.State.Detail; attempt++)
            {
                yield return TapPatient(app, play, next);
                tapped++;
                if (play.m_CurrentState != Play.State.Detail) Say($"a tap on casualty {next.m_Data?.id} ({next.name}) did not open its page (state {play.m_CurrentState})");
            }
            bool byTouch = play.m_CurrentState == Play.State.Detail;
            if (!byTouch)
            {
                play.OpenDetailPage(next);
                byPlay++;
            }
            var patient = play.m_CurrnetPatient ?? next;
            var back = ActiveNamed<QoButton>(app, "Back");
            if (patient.GetLastTriage().Length > 0)
            {
                // The tap found a casualty already tagged: back to the map, and this one waits for a clearer view.
                Say($"the tap on casualty {next.m_Data?.id} opened casualty {patient.m_Data?.id}, who is tagged already");
                neighbours++;
                if (!covered.Add(next)) hidden.Add(next);
                if (back is not null) yield return Tap(app, back);
                else play.BackToMap();
                continue;
            }
            if (byTouch) opened++;
            covered.Clear();
            string letter = (play.m_SelectedTriageMethod == QoConfig.TRIAGE_SALT ? patient.m_Data?.triage.salt : patient.m_Data?.triage.start) ?? "";
            var tag = ActiveNamed<QoButton>(app, "Tag" + letter);
            if (tag is not null && back is not null)
            {
                yield return Tap(app, tag);
                if (patient.GetLastTriage() != letter)
                {
                    var r = ((RectTransform)tag.transform).ScreenRectYDown;
                    Say(string.Create(CultureInfo.InvariantCulture, $"the tag {letter} of casualty {patient.m_Data?.id} did not take (button at {r.x:0},{r.y:0} {r.width:0}x{r.height:0}, interactable {tag.interactable}, state {play.m_CurrentState}); tapped again"));
                    missedTags++;
                    yield return Tap(app, tag);
                }
                yield return Tap(app, back);
                byPage++;
            }
            else
            {
                patient.AddTriage(letter, play.m_SelectedTriageMethod);
                play.BackToMap();
            }
            if (patient.GetLastTriage() != letter)
            {
                failure.Fail($"casualty {patient.m_Data?.id} was not tagged {letter}");
                failure.Stop(app);
                yield break;
            }
            failure.Reset();
        }
        Say($"tagged {record.checked_patients?.Count ?? 0} of {record.patients?.Count ?? 0}: {opened} pages opened by {tapped} taps, {byPage} tagged on the page, {missedTags} tag taps repeated, {neighbours} taps on a casualty in front, {byPlay} opened through the play");

        // Finish: the upload goes on the way home.
        yield return Seconds(app, 0.5f);
        yield return Tap(app, ActiveNamed<QoButton>(app, "Play_Complete_Exit")!);
        yield return Until(app, failure, "home after the play", () => app.Scenes.ActiveScene.name == QoConfig.SCENE_HOME && Visible<Home_new>(app) is not null, 120);
        if (failure.Stop(app)) yield break;
        Say("home after the upload");
        // An evaluation page opened for the finished play comes first; the records tab lies behind it.
        yield return Seconds(app, 2f);
        var home = Visible<Home_new>(app)!;
        yield return Tap(app, home.m_StatusToggle!);
        Records.StatusListItem? row = null;
        yield return Until(app, failure, "the play's row on the records tab", () => (row = Visible<Records.StatusListItem>(app, r => r.m_Id == record._id)) is not null);
        if (failure.Stop(app)) yield break;
        Say($"records row \"{row!.m_StateText?.text}\" \"{row.m_DetailText?.text}\"");
        int before = CountActive<Behaviour>(app);
        yield return Tap(app, row);
        yield return Seconds(app, 2f);
        Say($"the row opened {Opened(app)} ({CountActive<Behaviour>(app) - before} more active parts)");
        Say("done");
        app.Quit();
    }

    // The first casualty on the map still without a tag, standing still; those covered by another come last.
    private static Patient? NextToTag(Play play, HashSet<Patient> covered)
    {
        Patient? later = null;
        foreach (var p in play.MapPatients)
        {
            if (!p.gameObject.activeInHierarchy || p.GetLastTriage().Length > 0 || p.m_isWalking) continue;
            if (!covered.Contains(p)) return p;
            later ??= p;
        }
        return later;
    }

    // Whatever page the row's tap brought up: an evaluation page, or an alert with its text.
    private static string Opened(App app)
    {
        if (Visible<AlertPopup>(app) is { } alert) return "an alert \"" + alert.m_Text?.text + "\"";
        var page = app.FindObjectsOfType<QoPage>().LastOrDefault(p => p.GetType().Name.Contains("Evaluation", StringComparison.Ordinal));
        return page is null ? "no evaluation page" : "the page " + page.GetType().Name;
    }

    private static int CountActive<T>(App app) where T : class => app.FindObjectsOfType<T>().Count();

    private static T? Visible<T>(App app, Func<T, bool>? match = null) where T : Component =>
        app.FindObjectsOfType<T>().FirstOrDefault(c => c.gameObject.activeInHierarchy && (match?.Invoke(c) ?? true));

    private static T? Named<T>(Transform? under, string name) where T : Component =>
        under?.GetComponentsInChildren<T>().FirstOrDefault(c => c.name == name && c.gameObject.activeInHierarchy);

    private static T? ActiveNamed<T>(App app, string name) where T : Component => Visible<T>(app, c => c.name == name);

    private static IEnumerator Seconds(App app, float seconds)
    {
        double end = app.Clocks.RealTime + seconds;
        while (app.Clocks.RealTime < end) yield return null;
    }

    private static IEnumerator Until(App app, Failure failure, string what, Func<bool> done, double seconds = STAGE_SECONDS)
    {
        double end = app.Clocks.RealTime + seconds;
        while (!done())
        {
            if (app.Clocks.RealTime > end)
            {
                failure.Fail("no " + what + " within " + seconds.ToString(CultureInfo.InvariantCulture) + " s");
                yield break;
            }
            yield return null;
        }
        Say("saw " + what);
    }

    // A touch at the centre of the control, held over one frame.
    private static IEnumerator Tap(App app, Component control)
    {
        var rect = control.transform as RectTransform;
        var at = rect is null ? Vector2.Zero : rect.ScreenRectYDown.center;
        yield return TapAt(app, at);
    }

    private static IEnumerator TapAt(App app, Vector2 yDown)
    {
        app.Input.SetPointer(FINGER, yDown, false);
        yield return null;
        app.Input.SetPointer(FINGER, yDown, true);
        yield return null;
        yield return null;
        app.Input.SetPointer(FINGER, yDown, false);
        yield return null;
        yield return null;
    }

    private static IEnumerator TypeInto(App app, CustomInputField field, string text)
    {
        yield return Tap(app, field.m_Input != null ? field.m_Input : field);
        app.Input.TypeText(text);
        yield return null;
        yield return null;
    }

    // The casualty's tap box as the map camera shows it; one off the screen is brought into view first, as the
    // learner would pan to it.
    private static IEnumerator TapPatient(App app, Play play, Patient patient)
    {
        var camera = play.m_MainCamera!;
        var box = patient.GetComponent<BoxCollider>();
        var centre = patient.transform.TransformPoint(box?.center ?? new Vector3(0, 0.4f, 0));
        var screen = camera.WorldToScreenPoint(centre);
        if (!(screen.Z > 0 && screen.X > 40 && screen.X < app.ScreenWidth - 40 && screen.Y > 40 && screen.Y < app.ScreenHeight - 200))
        {
            var t = camera.transform;
            float along = Vector3.Dot(centre - t.position, t.forward);
            t.position = centre - (t.forward * Math.Max(8f, along));
            Say($"camera brought over casualty {patient.m_Data?.id}");
            yield return null;
            screen = camera.WorldToScreenPoint(centre);
        }
        var at = new Vector2(screen.X, app.ScreenHeight - screen.Y);
        Say(string.Create(CultureInfo.InvariantCulture, $"tap casualty {patient.m_Data?.id} at {at.X:0},{at.Y:0}"));
        yield return TapAt(app, at);
    }

    private sealed class Failure
    {
        private string? m_Reason;
        private double m_Since = double.NaN;

        public void Fail(string reason) => m_Reason = reason;

        public void Reset() => m_Since = double.NaN;

        public bool Late(App app, string what)
        {
            if (double.IsNaN(m_Since)) m_Since = app.Clocks.RealTime;
            if (app.Clocks.RealTime - m_Since < STAGE_SECONDS) return false;
            Fail("no " + what + " within " + STAGE_SECONDS.ToString(CultureInfo.InvariantCulture) + " s");
            return Stop(app);
        }

        public bool Stop(App app)
        {
            if (m_Reason is null) return false;
            Log.Error("play check failed: " + m_Reason);
            Failed = true;
            app.Quit();
            return true;
        }
    }

    private sealed class Runner : Behaviour
    {
    }
}
