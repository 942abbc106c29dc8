using System.Globalization;
using Qo.Model;

namespace Qo.Procedures;

// The invariants an IV case must keep for the steps to play it: its codes index the catalogues and at
// least one site takes a needle. A case that breaks one is refused at scene start.
public static class IV_CaseValidator
{
    public const int HAND_STATES = 6;

    // The first fault found, or null when the case can be played.
    public static string? Check(PatientData_IV p, IV_ContentsData tools, IV_ContentsData fluids)
    {
        if (p.fluid_required < 0 || p.fluid_required >= fluids.infusions.Count)
            return $"fluid_required {p.fluid_required} is outside the {fluids.infusions.Count} fluids";
        foreach (int code in p.items_required ?? [])
        {
            if (code < 0 || code >= tools.infusions.Count)
                return $"items_required holds {code.ToString(CultureInfo.InvariantCulture)}, outside the {tools.infusions.Count} tools";
        }
        if (p.parts_disabled is not { Length: IV_AwakeObjects.SITES } sites)
            return $"parts_disabled must list {IV_AwakeObjects.SITES} sites";
        if (sites.Any(s => s < 0 || s >= HAND_STATES)) return "parts_disabled holds an unknown state";
        if (!sites.Contains(0)) return "no site can take the catheter";
        if (p.infusion_rate_required < 0) return $"infusion_rate_required {p.infusion_rate_required} is negative";
        return null;
    }
}
