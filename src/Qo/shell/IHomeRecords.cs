using Qo.Model;

namespace Qo;

// What the home page asks of its records tab: prepare it, show the list, open one evaluation page.
public interface IHomeRecords
{
    void SetInit();

    void ShowStatusUI();

    void ShowEvaluationUI(string scenarioType, ScenarioData record);
}
