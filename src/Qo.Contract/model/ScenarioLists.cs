/*
 * Wraps the scenario list; its key "ScenarioList" is capitalised and matched case-sensitively.
 */
namespace Qo.Model;

public class ScenarioLists
{
    public List<ScenarioData>? ScenarioList;
}
