/*
 * Data for one step; an unset index reads 0, like a real first index.
 */
namespace Qo.Model;

public class PPE_ResultStep
{
    public int index;
    public string? step;
    public int result;
    public int score;
    public string? localizeKey;
    public int texture_index;
    public int popupData_index;
}
