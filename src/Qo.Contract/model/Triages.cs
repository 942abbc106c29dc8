/*
 * Holds two triage values per patient, start and salt, either possibly null.
 */
namespace Qo.Model;

public struct Triages
{
    public string? start;
    public string? salt;
}
