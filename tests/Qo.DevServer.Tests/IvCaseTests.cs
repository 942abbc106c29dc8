using Qo.Content;
using Qo.Content.Iv;
using Qo.DevServer.Scenarios;
using Qo.Model;

namespace Qo.DevServer.Tests;

public sealed class IvCaseTests
{
    private static readonly List<ProcedureCases.Case> s_Cases = [.. ProcedureCases.OfType(ScenarioGenerator.IV)];

    // Every reading the flow-rate dial shows while it is turned up one pointer unit (1.05°) at a time from its
    // start, by the dial's tables: the segment is chosen by the angle before the move.
    private static HashSet<int> DialReadings()
    {
        float[] sheet = [0, 5, 10, 20, 30, 42, 50, 62, 75, 83, 104, 125, 150, 167, 200, 250, 300];
        float[] max = [32.5f, 46.5f, 68, 88.5f, 108.5f, 123, 149, 168.5f, 182, 211, 230.5f, 254.5f, 266, 286, 305.5f];
        float[] slope = [6.5f, 2.8f, 2.15f, 2.05f, 1.667f, 1.8125f, 2.166667f, 1.5f, 1.6875f, 1.3809f, 0.9285f, 0.96f, 0.6764f, 0.606f, 0.39f];
        var seen = new HashSet<int>();
        float z = 0;
        while (z < 339)
        {
            float a = z + 1.05f;
            float reading;
            if (z < max[0]) reading = a / slope[0];
            else if (z >= max[14]) reading = sheet[15] + (a - max[14]) / slope[14];
            else
            {
                int k = 1;
                while (!(max[k - 1] <= z && z < max[k])) k++;
                reading = sheet[k] + (a - max[k - 1]) / slope[k];
            }
            z = a;
            if (z < 339) seen.Add(reading <= 1 ? 1 : (int)Math.Round(reading, MidpointRounding.ToEven));
        }
        return seen;
    }

    [Fact]
    public void A_dozen_cases_each_playable_on_the_catalogues_and_the_dial()
    {
        Assert.Equal(12, s_Cases.Count);
        var readings = DialReadings();
        var tools = IvCatalogues.ToolCatalogue();
        foreach (var c in s_Cases)
        {
            foreach (string lang in new[] { "ko", "en" })
            {
                var p = Assert.Single(((ScenarioData_IV)ScenarioGenerator.Create(ScenarioGenerator.IV, 5, lang, c.Id)!).patients!);
                Assert.Equal(IvCatalogues.RequiredToolCodes, p.items_required);
                Assert.Equal(tools.selectToolData.Select(t => t.itemIndex), p.items_required);
                Assert.InRange(p.fluid_required, 0, IvCatalogues.Fluids.Count - 1);
                Assert.True(p.infusion_rate_required == 0 || readings.Contains(p.infusion_rate_required), $"{c.Id}: {p.infusion_rate_required} cc/hr is not on the dial");
                Assert.Contains(p.catheter_size, new[] { "18G", "20G", "22G", "24G" });
                Assert.Contains(0, p.parts_disabled!);
                // The prescription is written out in the case's language with the catalogue's fluid name.
                Assert.Contains(IvCatalogues.Fluids[p.fluid_required].name, p.prescription, StringComparison.Ordinal);
                Assert.Contains(lang == "en" ? "IV," : "정맥 주입", p.prescription, StringComparison.Ordinal);
            }
        }
        // Each reason a site cannot take the needle appears in some case: burn, fracture, arm to be spared,
        // a line in place three days, a side effect.
        Assert.Equal([0, 1, 2, 3, 4, 5], s_Cases.SelectMany(c => c.Limbs).Distinct().Order());
        Assert.Contains(s_Cases, c => c.Rate == 0);
        Assert.Equal(s_Cases.Count, s_Cases.Select(c => c.StatusCase).Distinct().Count());
    }

    [Fact]
    public void Every_case_text_is_written_in_both_languages()
    {
        var texts = ContentGenerator.ReadTexts();
        foreach (var c in s_Cases)
        {
            foreach (string key in new[] { c.StatusCase, c.StatusCase + ".Status", c.StatusCase + ".Conversation" })
            {
                foreach (string language in TextTables.Languages)
                    Assert.False(string.IsNullOrWhiteSpace(texts.Text(language, key)), $"{key} has no {language} text");
            }
        }
    }
}
