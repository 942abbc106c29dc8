/*
 * Starts one of three trainers, chosen by the scenario type that LaunchTile assigns, and writes
 * accident and location under that trainer's own keys before loading its scene.
 */
namespace Qo;

// The tile of one neurological trainer; the loader creates its scenario.
public sealed class Home_ScenarioItem_NeurologicalAssessment : Home_ScenarioItem
{
    public string m_Accident = "";
    public string m_Location = "";

    public void StartGame()
    {
        (string accidentKey, string locationKey, string scene) = m_ScenarioType switch
        {
            QoConfig.SCENARIO_TYPE_GCS => (QoConfig.GCS_SELECTED_ACCIDENT, QoConfig.GCS_SELECTED_LOCATION, QoConfig.SCENE_GCS),
            QoConfig.SCENARIO_TYPE_PUPIL_REFLEX => (QoConfig.PUPIL_REFLEX_SELECTED_ACCIDENT, QoConfig.PUPIL_REFLEX_SELECTED_LOCATION, QoConfig.SCENE_PUPIL_REFLEX),
            QoConfig.SCENARIO_TYPE_MOTOR_POWER => (QoConfig.MOTOR_POWER_SELECTED_ACCIDENT, QoConfig.MOTOR_POWER_SELECTED_LOCATION, QoConfig.SCENE_MOTOR_POWER),
            _ => ("", "", ""),
        };
        // An unknown type yields an empty scene name, so the click ends here with nothing written
        // to the shared data.
        if (scene.Length == 0) return;
        Shared.SetData(accidentKey, m_Accident);
        Shared.SetData(locationKey, m_Location);
        Loading.LoadScene(scene);
    }
}
