/*
 * Creates a scenario for each blood-draw case and checks the tube codes, tool list and text keys
 * of its single patient. Tube counts gather in one set across the loop and are judged after it, so
 * the cases must cover the counts one to five between them.
 */
using Qo.Content;
using Qo.Content.Iv;
using Qo.DevServer.Scenarios;
using Qo.Model;

namespace Qo.DevServer.Tests;

public sealed class BloodDrawCaseTests
{
    // Rank in the order of draw by tube type: plain 0, citrate 1, SST 2, heparin 3, EDTA 4, fluoride 5.
    private static readonly int[] s_Rank = [1, 0, 1, 2, 3, 4];

    /// <summary>
    /// The seed and language given to Create are fixed, so the case id is what varies between the
    /// scenarios.
    /// </summary>
    [Fact]
    public void A_dozen_cases_in_the_order_of_draw_with_one_to_five_tubes_and_texts_in_both_languages()
    {
        var cases = ProcedureCases.OfType(ScenarioGenerator.BLOOD_DRAW).ToList();
        Assert.Equal(12, cases.Count);
        var texts = ContentGenerator.ReadTexts();
        var counts = new HashSet<int>();
        foreach (var c in cases)
        {
            var p = Assert.Single(((ScenarioData_IV)ScenarioGenerator.Create(ScenarioGenerator.BLOOD_DRAW, 3, "en", c.Id)!).patients!);
            var tubes = p.blood_container_required!;
            Assert.InRange(tubes.Length, 1, 5);
            counts.Add(tubes.Length);
            Assert.Equal(tubes.Length, tubes.Distinct().Count());
            // Zip pairs each tube with its successor, and equal ranks may stand in either order.
            // Codes 1,0,2 give ranks 0,1,1 and pass; 3,1 gives 2,0 and fails. A single tube has no
            // pairs and passes.
            Assert.True(tubes.Zip(tubes.Skip(1)).All(t => s_Rank[t.First] <= s_Rank[t.Second]), $"{c.Id}: {string.Join(",", tubes)}");
            Assert.Equal(BdCatalogues.RequiredToolCodes, p.items_required);
            Assert.Equal(tubes.Length > 1, p.blood_container_multiple_answer);
            foreach (string key in new[] { c.StatusCase, p.status!, p.prescription!, p.conversation! })
            {
                foreach (string lang in TextTables.Languages) Assert.False(string.IsNullOrEmpty(texts.Text(lang, key)), $"{key} ({lang})");
            }
        }
        Assert.Equal([1, 2, 3, 4, 5], counts.Order());
    }
}
