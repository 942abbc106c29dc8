/*
 * Wraps the results; this list starts null, while PPE_ResultData.results starts empty.
 */
namespace Qo.Model;

public class PPE_ResultLists
{
    public List<PPE_ResultData>? PPEResultList;
}
