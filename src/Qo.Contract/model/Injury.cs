/*
 * Value type whose part is a float, so it needs a cast before indexing.
 */
namespace Qo.Model;

public struct Injury
{
    public float part;
    public int injury;
    public int degree;
}
