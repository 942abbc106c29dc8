/*
 * Holds the fixed words from which AnalyticsManager, its subclass, builds event names and
 * parameter keys, and makes that class a singleton through the base type. The texts leave the app
 * inside the events, so changing one changes what the receiving services see.
 */
namespace Qo;

// Event names, level words, parameter names and outcome words the analytics events are made of.
public abstract class AnalyticsManagerDefines : Singleton<AnalyticsManager>
{
    public const string ID_TRIAGE_TUTORIAL = "TriageTutorial";
    public const string ID_TRIAGE = "Triage";
    /// <summary>
    /// Sent as text: "0" is the engine's level name and also the last part of names such as
    /// "TriageSTART_0".
    /// </summary>
    public const int ID_TRIAGE_INDEX = 0;
    public const string ID_PPE = "PPE";
    public const string ID_GCS = "GCS";
    public const string ID_GCS_MenuClick = "GCS_MenuClick";
    public const string ID_SIGN_IN = "SignIn";
    public const string ID_SIGN_UP = "SignUp";
    public const string ID_PUPIL = "PUPILREFLEX";
    public const string ID_MOTOR = "MOTORPOWER";
    public const string ID_IV_INJECTION = "IV_INJECTION";
    public const string ID_BLOOD_DRAW = "BLOOD_DRAW";
    public const string ID_POPUP_CLICK = "POPUPCLICK";
    public const string ID_QUIT = "AppQuit";
    public const string ID_FOCUS_PAUSE = "AppPause";
    public const string ID_FOCUS_OUT = "AppFocusOut";
    public const string ID_FOCUS_IN = "AppFocusIn";
    public const string ID_OPEN = "AppOpen";

    /// <summary>
    /// Level words follow an ID in the event name, as in "PPE_START" or "GCS_QUIT"; for triage they
    /// are joined without the first "_".
    /// </summary>
    public const string LEVEL_START = "START";
    public const string LEVEL_COMPLETE = "COMPLETE";
    public const string LEVEL_QUIT = "QUIT";
    public const string LEVEL_GIVEUP = "GIVEUP";
    public const string LEVEL_PAUSERESET = "PAUSE_RESET";
    public const string LEVEL_FAIL = "FAIL";
    public const string LEVEL_RETRY = "RETRY";
    public const string LEVEL_TRYMORE = "TRYMORE";
    public const string LEVEL_NEXT = "NEXT";

    /// <summary>
    /// Marks "no step" as the default of SendLogEvent. It must stay a number that no real step
    /// uses, since that step would lose its suffix.
    /// </summary>
    public const int ID_NULL_STEP = 32767;

    /// <summary>
    /// The same key names the value in the engine's dictionary and in the event service's parameter
    /// list, so both reports stay comparable.
    /// </summary>
    public const string KEY_EVENTTYPE = "EVENT_TYPE";
    public const string KEY_CORRECTRATE = "CORRECT_RATE";
    public const string KEY_PATIENTCOUNT = "PATIENT_COUNT";
    public const string KEY_SENDTIME = "SEND_TIME";
    public const string KEY_SEQUENCE = "SEQUENCE";
    public const string KEY_CORRECT = "CORRECT";
    public const string KEY_SCORE = "SCORE";
    public const string KEY_TIMEATTACK = "TIME_ATTACK";

    /// <summary>
    /// Values for KEY_SEQUENCE, not parts of a name. Some texts repeat level words, such as "START"
    /// and "COMPLETE".
    /// </summary>
    public const string SEQ_IV_INJECTION_START = "START";
    public const string SEQ_IV_INJECTION_TOOLS = "TOOLS";
    public const string SEQ_IV_INJECTION_INFUSIONS = "INFUSIONS";
    public const string SEQ_IV_INJECTION_CHECKNAME = "CHECK_NAME";
    public const string SEQ_IV_INJECTION_CHECKNO = "CHECK_NO";
    public const string SEQ_IV_INJECTION_HEMOSTASIS = "HEMOSTASIS";
    public const string SEQ_IV_INJECTION_DOSIFLOW = "DOSIFLOW";
    public const string SEQ_IV_INJECTION_EMR = "EMR";
    public const string SEQ_IV_INJECTION_COMPLETE = "COMPLETE";
    public const string SEQ_IV_INJECTION_GIVEUP = "GIVEUP";
    public const string SEQ_IV_INJECTION_PAUSE_RESET = "PAUSE_RESET";

    /// <summary>
    /// "TOOLS" is also an IV injection sequence, so only the event's name tells the two apart.
    /// </summary>
    public const string SEQ_BLOOD_DRAW_TOOLS = "TOOLS";
    public const string SEQ_BLOOD_DRAW_TUBES = "TUBES";
    public const string SEQ_BLOOD_DRAW_CHECK_P = "CHECK_PATIENT";
    public const string SEQ_BLOOD_DRAW_DO_BD = "DO_BLOOD_DRAW";
    public const string SEQ_BLOOD_DRAW_MIXTUBE = "MIXTUBE";

    /// <summary>
    /// Strings rather than booleans, in line with the text status that SendInjectionSequenceEvent
    /// takes.
    /// </summary>
    public const string TRUE = "true";
    public const string FALSE = "false";
    public const string OVER = "OVER";
    public const string LESS = "LESS";
    public const string FINISH = "FINISH";
    public const string SETDATA = "SET_DATA";
}
