/*
 * The short patient row inside StatusListData, with the patient's failed_score.
 */
namespace Qo.Model;

public class StatusList_IV
{
    public float failed_score;
    public string? patient_name;
    public int id;
}
