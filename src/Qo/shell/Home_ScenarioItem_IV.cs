/*
 * Names the IV patient list for the base class and, on a row click, stores the practice setting
 * before loading the scene.
 */
namespace Qo;

public sealed class Home_ScenarioItem_IV : Home_ScenarioItem_Procedure
{
    protected override string ListType => QoConfig.SCENARIO_TYPE_IV_INJECTION;

    public override void StartGame(string id)
    {
        Shared.SetData(QoConfig.IV_INJECTION_SELECTED_ACCIDENT, PRACTICE);
        Shared.SetData(QoConfig.IV_INJECTION_SELECTED_LOCATION, ICU);
        Loading.LoadScene(QoConfig.SCENE_IV_INJECTION_SELECT_CASE, id);
    }
}
