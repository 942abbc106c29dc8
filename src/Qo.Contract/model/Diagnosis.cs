/*
 * Value type without nullable fields, so an unfilled reading looks like a measured 0.
 */
namespace Qo.Model;

public struct Diagnosis
{
    public int respiration_rate;
    public int bp_sp;
    public int bp_dp;
    public int pulse;
    public int oxygen;
    public float temperature;
}
