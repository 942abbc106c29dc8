using System.Collections;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Model;

namespace Qo.Neuro;

// Look development of the motor-power trainer: the real screen over five sample patients, with one limb test started
// by itself. QO_MOTOR_LOOK picks it as "limb,test,grade" (say "LeftArm,raise,5"): the first patient then has that
// grade on that limb; QO_MOTOR_LOOK_FEMALE=1 shows the woman.
public sealed class MotorLookDevScene : Behaviour
{
    public const string SCENE_NAME = "LookDevMotor";

    public static void Register(App app) => app.Scenes.Register(SCENE_NAME, _ => Build());

    private static void Build()
    {
        // Opened straight from the command line, before any worksheet is read: the shipped texts stand in.
        LocalizationManager.UseBuiltInTexts();
        var (part, raise, grade) = Pick(Environment.GetEnvironmentVariable("QO_MOTOR_LOOK"));
        bool female = Environment.GetEnvironmentVariable("QO_MOTOR_LOOK_FEMALE") == "1";
        int[] g = [5, 5, 5, 5];
        // Answer texts run left arm, left leg, right arm, right leg.
        g[part switch { CurrentPart.LeftArm => 0, CurrentPart.LeftLeg => 1, CurrentPart.RightArm => 2, _ => 3 }] = grade;
        var patients = new List<PatientData>();
        for (int i = 0; i < 5; i++)
        {
            patients.Add(new PatientData
            {
                id = i + 1,
                gender = i == 0 ? !female : i % 2 == 0,
                age = 38 + i * 9,
                patient_name = i == 0 ? (female ? "Kim Minji" : "Park Jihoon") : "Patient " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                hair_id = i % 4,
                skin_tone = 40,
                hair_tone = 20,
                patient_weight = 50,
                motor_power = i == 0 ? string.Join('/', g) : "5/5/5/5",
            });
        }
        var shared = QoUtil.GetSharedData();
        shared.SetData(QoConfig.SCENARIO_TYPE_MOTOR_POWER, new ScenarioData_Motor { patients = patients });
        shared.SetPlayerPrefabInt(QoConfig.MOTOR_POWER_TUTORIAL, 1);
        var motor = MotorPowerScreen.Build();
        var driver = new GameObject("MotorLookDev").AddComponent<MotorLookDevScene>();
        driver.m_Motor = motor;
        driver.m_Index = (int)part * 2 + (raise ? 0 : 1);
    }

    private static (CurrentPart part, bool raise, int grade) Pick(string? text)
    {
        var parts = (text ?? "").Split(',', StringSplitOptions.TrimEntries);
        var part = parts.Length > 0 && Enum.TryParse<CurrentPart>(parts[0], out var p) && p != CurrentPart.StateCount ? p : CurrentPart.LeftArm;
        bool raise = parts.Length < 2 || parts[1] != "move";
        int grade = parts.Length > 2 && int.TryParse(parts[2], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) ? Math.Clamp(n, 0, 5) : 5;
        return (part, raise, grade);
    }

    private MotorPower? m_Motor;
    private int m_Index;

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        yield return new WaitForSeconds(0.5f);
        if (m_Motor is null) yield break;
        m_Motor.m_StartPopup?.SetActive(false);
        m_Motor.ChangeParts(m_Index);
        Log.Info($"motor look development: limb test {m_Index} started");
    }
}
