/*
 * Wraps one integer, so JSON holds an object, not a bare number.
 */
namespace Qo.Model;

public struct Symptoms
{
    public int cc;
}
