/*
 * Stores the practice accident and ICU location for the blood-draw trainer, then loads its case
 * scene with the clicked patient's id.
 */
namespace Qo;

public sealed class Home_ScenarioItem_Blood_Draw : Home_ScenarioItem_Procedure
{
    protected override string ListType => QoConfig.SCENARIO_TYPE_BLOOD_DRAW;

    public override void StartGame(string id)
    {
        Shared.SetData(QoConfig.BLOOD_DRAW_SELECTED_ACCIDENT, PRACTICE);
        Shared.SetData(QoConfig.BLOOD_DRAW_SELECTED_LOCATION, ICU);
        Loading.LoadScene(QoConfig.SCENE_BLOOD_DRAW_SELECT_CASE, id);
    }
}
