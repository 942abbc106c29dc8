namespace Qo.Model;

// Read from the whole reply body: its "data" is an array, which the reply envelope does not hand over.
public class ScenarioLists_IV
{
    public List<ScenarioLists_IVJsonData>? data;
}
