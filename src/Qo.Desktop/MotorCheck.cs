using System.Collections;
using System.Globalization;
using Qo.Engine;
using Qo.Model;
using Qo.Neuro;

namespace Qo.Desktop;

/// <summary>A check scene of the desktop host: the motor power trainer reached as a learner reaches it.</summary>
/// <remarks>Reads the asset-version record and the texts from the configured asset address, signs in as QO_MOTOR_CHECK_EMAIL /
/// QO_MOTOR_CHECK_PASSWORD, downloads the "triage" bundle as the version check does, then opens the trainer through the
/// loader (which asks the server for a scenario) and starts the left arm's raise test of the first patient. Each stage is
/// logged, so a test of the real program can follow it and take the screenshot once the nurse's hands are placed.</remarks>
internal static class MotorCheck
{
    public const string SCENE_NAME = "MotorCheck";
    private const string BUNDLE = "triage";

    public static void Register(App app) => app.Scenes.Register(SCENE_NAME, _ =>
    {
        var runner = new GameObject("MotorCheckRunner").AddComponent<Runner>();
        EngineObject.DontDestroyOnLoad(runner.gameObject);
        runner.StartCoroutine(Run());
    });

    private static IEnumerator Run()
    {
        var signIn = new CheckSignIn("motor check", "QO_MOTOR_CHECK_EMAIL", "QO_MOTOR_CHECK_PASSWORD");
        yield return signIn.Run();
        if (signIn.Record is not { } record) yield break;
        string root = CheckSignIn.AssetRoot;
        long size = record.list?.FirstOrDefault(e => e?.name == BUNDLE)?.size ?? 0;
        var bundle = AssetDownload.Get(root + "/" + BUNDLE + "?token=" + QoUtil.URLEncode(Me.Instance.Token), size);
        while (!bundle.IsDone) yield return null;
        if (!bundle.IsSuccess || QoResourceBundle.GetBundlePath(BUNDLE) is not { } path || !QoVersionCheck.SaveFile(bundle.Data ?? [], path))
        {
            Log.Error("motor check: the triage bundle did not download");
            yield break;
        }
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"motor check: signed in, triage bundle of {bundle.Data!.Length} bytes"));

        var shared = QoUtil.GetSharedData();
        shared.SetData(QoConfig.MOTOR_POWER_SELECTED_ACCIDENT, "Accident.Bus");
        shared.SetData(QoConfig.MOTOR_POWER_SELECTED_LOCATION, "Location.Road");
        shared.SetPlayerPrefabInt(QoConfig.MOTOR_POWER_TUTORIAL, 1);
        Loading.LoadScene(QoConfig.SCENE_MOTOR_POWER);
        MotorPower? motor = null;
        while (motor is null)
        {
            if (App.Current.Scenes.ActiveScene.name == QoConfig.SCENE_MOTOR_POWER) motor = GameObject.Find("MotorPower")?.GetComponent<MotorPower>();
            yield return null;
        }
        yield return null;
        var patient = motor.m_Patients[0];
        Log.Info($"motor check: {motor.m_Patients.Count} patients, the first graded {patient.motor_power}");
        motor.m_StartPopup?.SetActive(false);
        motor.ChangeParts(0);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"motor check: left arm raise test started at grade {motor.m_NurseScript?.CurrentGR}"));
    }

    // Carries the check's routine across the scene changes.
    private sealed class Runner : Behaviour
    {
    }
}
